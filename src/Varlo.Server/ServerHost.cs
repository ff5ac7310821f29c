using System.Globalization;
using System.Numerics;
using Microsoft.AspNetCore.HttpOverrides;
using Varlo.Server.Relay;
using Varlo.Server.Web;

namespace Varlo.Server;

/// <summary>Puts the web paths and the room relay on one port.</summary>
public static class ServerHost
{
    public const string DefaultAddress = "http://127.0.0.1:5757";

    private const string HomeSetting = "VARLO_SERVER_HOME";
    private const string VersionSetting = "AppVersion";
    private const string UnusedTokenDaysSetting = "UnusedTokenDays";

    /// <summary>The server as published: its appsettings.json is the one beside it, wherever it was started from.</summary>
    public static WebApplication Build(string[] args) => Build(args, AppContext.BaseDirectory);

    /// <param name="settingsFolder">The folder of the appsettings.json that the switches and the environment override.</param>
    public static WebApplication Build(string[] args, string settingsFolder)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = settingsFolder,
        });
        var settings = builder.Configuration;
        settings[WebHostDefaults.ServerUrlsKey] ??= DefaultAddress;

        // Below warnings the framework logs whole request lines, in which a token may stand.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        builder.Services
            .AddSingleton(TimeProvider.System)
            .AddSingleton(OptionsFrom(settings))
            .AddSingleton(_ => ServerDatabase.Open(
                settings[HomeSetting] is { Length: > 0 } home ? home : DefaultHome()))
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
            AppVersion = Setting(settings, VersionSetting, defaults.AppVersion, "a version number such as 1.1"),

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

    private static string DefaultHome() => Path.Combine(
        Environment.GetFolderPath(
            Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "VarloServer");
}
