using System.Globalization;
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

        var version = settings.GetValue(VersionSetting, BackendOptions.OwnVersion);
        var defaults = new BackendOptions { AppVersion = version };
        var unusedTokenDays = settings.GetValue(UnusedTokenDaysSetting, defaults.UnusedTokenLifetime.TotalDays);
        builder.Services
            .AddSingleton(TimeProvider.System)
            .AddSingleton(defaults with { UnusedTokenLifetime = UnusedTokenLifetime(unusedTokenDays) })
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

    // Under an hour a login would end between two matches; past a century the server's clock cannot reach back.
    private static TimeSpan UnusedTokenLifetime(double days) =>
        days is >= 1.0 / 24 and <= 36_500
            ? TimeSpan.FromDays(days)
            : throw new BadSettingException(
                $"{UnusedTokenDaysSetting} = {days.ToString(CultureInfo.InvariantCulture)} cannot be kept: " +
                "a login lasts at least an hour (0.0417 days) and at most 36500 days.");

    private static string DefaultHome() => Path.Combine(
        Environment.GetFolderPath(
            Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "VarloServer");
}
