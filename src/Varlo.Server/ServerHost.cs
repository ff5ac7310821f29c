using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Data.Sqlite;
using Varlo.Server.Relay;
using Varlo.Server.Web;

namespace Varlo.Server;

/// <summary>Puts the web paths and the room relay on one port.</summary>
public static class ServerHost
{
    public const string DefaultAddress = "http://127.0.0.1:5757";

    /// <summary>The exit code of a server that refused its settings, which a service manager should not restart.</summary>
    public const int RefusedSettings = 2;

    private const string SettingsFile = "appsettings.json";
    private const string HomeTakes = "a folder that the server may make, or that its user owns, and write in";

    private const string HomeSetting = "VARLO_SERVER_HOME";
    private const string VersionSetting = "AppVersion";
    private const string UnusedTokenDaysSetting = "UnusedTokenDays";
    private const string CertificateSetting = "Kestrel:Certificates:Default:Path";

    /// <summary>
    /// Runs the server until it is stopped. Settings that it cannot run with are refused in one line on
    /// <paramref name="refusals"/>, with the exit code <see cref="RefusedSettings"/>.
    /// </summary>
    public static async Task<int> RunAsync(
        string[] args, string settingsFolder, TextWriter refusals, CancellationToken stopping = default)
    {
        try
        {
            await using var server = Build(args, settingsFolder);
            await StartAsync(server, stopping);
            await server.WaitForShutdownAsync(stopping);
            return 0;
        }
        catch (BadSettingException refused)
        {
            await refusals.WriteLineAsync(refused.Message);
            return RefusedSettings;
        }
    }

    /// <summary>The server as published: its appsettings.json is the one beside it, wherever it was started from.</summary>
    public static WebApplication Build(string[] args) => Build(args, AppContext.BaseDirectory);

    /// <param name="settingsFolder">The folder of the appsettings.json that the switches and the environment override.</param>
    public static WebApplication Build(string[] args, string settingsFolder)
    {
        WebApplicationBuilder builder;
        try
        {
            builder = WebApplication.CreateBuilder(new WebApplicationOptions
            {
                Args = args,
                ContentRootPath = settingsFolder,
            });
        }
        catch (InvalidDataException unreadable)
        {
            throw SettingsFileRefused(unreadable, settingsFolder);
        }
        catch (Exception unreadable) when (unreadable is IOException or UnauthorizedAccessException)
        {
            throw SettingsFileKeptFromServer(unreadable, settingsFolder);
        }

        var settings = builder.Configuration;
        settings[WebHostDefaults.ServerUrlsKey] ??= DefaultAddress;
        CheckAddresses(settings[WebHostDefaults.ServerUrlsKey]!);

        // One line for each entry, so that a host's filter can match what the server says.
        builder.Logging.AddSimpleConsole(format => format.SingleLine = true);

        // Below warnings the framework logs whole request lines, in which a token may stand.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // A start that fails is said once, by the refusal or by the failure itself, and not again as a stack trace in
        // the log first. A service that fails while the server runs is still logged, as the reason why it stops.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);

        ConnectionBounds.Apply(builder, Setting(
            settings, ConnectionBounds.PerAddressSetting, ConnectionBounds.RelayConnectionsPerAddress,
            "a whole number from 1 to 100000", connections => connections is >= 1 and <= 100_000));

        builder.Services
            .AddSingleton(TimeProvider.System)
            .AddSingleton(OptionsFrom(settings))
            .AddSingleton(_ => OpenHome(settings[HomeSetting]))
            .AddSingleton<Backend>()
            .AddRelay()
            .AddWebPaths();

        var server = builder.Build();

        // Believed from a proxy on this machine only.
        server.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor });
        server.MapWebPaths();
        server.MapRelay();
        return server;
    }

    private static BackendOptions OptionsFrom(IConfiguration settings)
    {
        var defaults = new BackendOptions();
        return defaults with
        {
            AppVersion = Setting(
                settings, VersionSetting, defaults.AppVersion, "a version number such as 1.1", version => version >= 0),

            // Under an hour a login would end between two matches; past a century the server's clock cannot reach back.
            UnusedTokenLifetime = TimeSpan.FromDays(Setting(
                settings, UnusedTokenDaysSetting, defaults.UnusedTokenLifetime.TotalDays,
                "a number of days from 0.0417 (an hour) to 36500", days => days is >= 1.0 / 24 and <= 36_500)),
        };
    }

    /// <summary>The setting's number, or the fallback where it is not set.</summary>
    /// <param name="takes">What the setting takes, for the host who gave it something else.</param>
    private static T Setting<T>(
        IConfiguration settings, string key, T fallback, string takes, Func<T, bool>? isKept = null)
        where T : INumberBase<T>
    {
        if (settings[key] is not { } text)
            return fallback;
        if (T.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && (isKept?.Invoke(value) ?? true))
            return value;
        throw new BadSettingException($"{key} = {text} cannot be used: it takes {takes}.");
    }

    // The port and the certificate are only taken at the start, so this is where one that cannot be had shows.
    private static async Task StartAsync(WebApplication server, CancellationToken stopping)
    {
        var addresses = server.Configuration[WebHostDefaults.ServerUrlsKey]!;
        try
        {
            await server.StartAsync(stopping);
        }
        catch (Exception unbound)
            when (unbound is SocketException or IOException { InnerException: AddressInUseException or SocketException })
        {
            throw new BadSettingException(
                $"urls = {addresses} cannot be used ({OneLine(unbound.Message)}): it takes addresses of this machine, on ports that no other program holds and that the server's user may open.");
        }
        catch (Exception unreadable)
            when (addresses.Contains("https://", StringComparison.OrdinalIgnoreCase) && unreadable
                is IOException or UnauthorizedAccessException or CryptographicException or InvalidOperationException)
        {
            var named = server.Configuration[CertificateSetting] is { Length: > 0 } certificate
                ? $"{CertificateSetting} = {certificate}"
                : $"urls = {addresses}";
            throw new BadSettingException(
                $"{named} cannot be used ({OneLine(unreadable.Message)}): an https address takes a certificate and its key, {CertificateSetting} and KeyPath, in files that the server's user may read.");
        }
    }

    private static void CheckAddresses(string addresses)
    {
        foreach (var address in addresses.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsAddress(address))
            {
                throw new BadSettingException(
                    $"urls = {addresses} cannot be used: it takes addresses with the scheme http:// or https:// and a port up to 65535, such as {DefaultAddress}, separated by ;.");
            }
        }
    }

    // A port that cannot be read stays in the host's name, and the framework then listens on port 80 of every network
    // for what it takes for a name: a slip of the finger must not open the server to the world.
    private static bool IsAddress(string address)
    {
        BindingAddress parsed;
        try
        {
            parsed = BindingAddress.Parse(address);
        }
        catch (FormatException)
        {
            return false;
        }

        if (!parsed.Scheme.Equals("http", StringComparison.OrdinalIgnoreCase)
            && !parsed.Scheme.Equals("https", StringComparison.OrdinalIgnoreCase))
            return false;
        if (parsed.IsUnixPipe || parsed.IsNamedPipe)
            return true;
        var host = parsed.Host;
        var isWholeHost = host.StartsWith('[') ? host.EndsWith(']') : !host.Contains(':', StringComparison.Ordinal);
        return isWholeHost && parsed.Port is >= 0 and <= IPEndPoint.MaxPort && parsed.PathBase.Length == 0;
    }

    private static BadSettingException SettingsFileRefused(InvalidDataException unreadable, string settingsFolder)
    {
        // The framework names the file in quotes: appsettings.json, or the one of the environment beside it.
        var file = QuotedPath(unreadable.Message) ?? Path.Combine(settingsFolder, SettingsFile);
        var fault = unreadable.InnerException;
        while (fault is not null and not JsonException)
            fault = fault.InnerException;
        var where = fault is JsonException { LineNumber: { } line, BytePositionInLine: { } position }
            ? $"not JSON at line {line + 1}, position {position + 1}"
            : OneLine(unreadable.InnerException?.Message ?? unreadable.Message);
        return new BadSettingException(
            $"{file} cannot be used ({where}): it takes one JSON object of settings, such as {{ \"{VersionSetting}\": 1.1 }}.");
    }

    // A file made by root under a tight umask is the usual cause, and the host should not have to read a stack trace.
    private static BadSettingException SettingsFileKeptFromServer(Exception unreadable, string settingsFolder)
    {
        var file = QuotedPath(unreadable.Message) ?? Path.Combine(settingsFolder, SettingsFile);
        var reason = unreadable is UnauthorizedAccessException { InnerException: { } denied }
            ? denied.Message
            : unreadable.Message.Split(" : '")[0];
        return new BadSettingException(
            $"{file} cannot be used ({OneLine(reason)}): it takes one JSON object of settings, in a file that the server's user may read.");
    }

    private static string? QuotedPath(string message) => message.Split('\'') is [_, var named, _] ? named : null;

    private static string OneLine(string text) => string.Join(' ', text.Split('\n', StringSplitOptions.TrimEntries)).TrimEnd('.');

    private static ServerDatabase OpenHome(string? home)
    {
        var (folder, named) = home is { Length: > 0 }
            ? (home, $"{HomeSetting} = {home}")
            : (DefaultHome(), $"{HomeSetting} is not set, and {DefaultHome()}, which stands in for it,");
        try
        {
            return ServerDatabase.Open(folder);
        }
        catch (Exception unusable) when (unusable is IOException or UnauthorizedAccessException or SqliteException)
        {
            throw new BadSettingException($"{named} cannot be used ({OneLine(unusable.Message)}): it takes {HomeTakes}.");
        }
    }

    private static string DefaultHome()
    {
        var userHome = Environment.GetFolderPath(
            Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        var data = Environment.GetFolderPath(
            Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

        // A service's user often has none; the server makes its own folder, but no home for a user.
        if (data.Length == 0 || (data.StartsWith(userHome, StringComparison.Ordinal) && !Directory.Exists(userHome)))
        {
            throw new BadSettingException(
                $"{HomeSetting} is not set, and the home folder {userHome} that would stand in for it does not exist: it takes {HomeTakes}.");
        }

        return Path.Combine(data, "VarloServer");
    }
}
