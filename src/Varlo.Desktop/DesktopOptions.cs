/*
 * Builds the installation's options from appsettings.json, then lets the variables VARLO_HOME,
 * VARLO_SERVER and VARLO_LOG_LEVEL each override one of them.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Varlo.Platform.Web;

namespace Varlo.Desktop;

/// <summary>What appsettings.json and the environment say about this installation.</summary>
internal sealed record DesktopOptions(string Home, ServerAddresses Addresses, LogLevel LogLevel)
{
    public static DesktopOptions Read()
    {
        var file = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"))
            .Build();
        var addresses = file.GetRequiredSection(nameof(Addresses)).Get<ServerAddresses>()!;
        // DoNotVerify returns the path even when the folder does not exist yet; otherwise the
        // result would be empty and the game's folder would become relative to the working
        // directory.
        var dataFolder = Environment.GetFolderPath(
            Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return new DesktopOptions(
            Variable("VARLO_HOME") ?? Path.Combine(dataFolder, "Varlo"),
            Variable("VARLO_SERVER") is { } server ? addresses.MovedTo(new Uri(server)) : addresses,
            Enum.TryParse(Variable("VARLO_LOG_LEVEL"), out LogLevel level)
                ? level
                : file.GetValue(nameof(LogLevel), LogLevel.Warning));
    }

    /// <summary>
    /// An empty variable counts as unset, so the fallbacks apply to it too.
    /// </summary>
    private static string? Variable(string name) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } value ? value : null;
}
