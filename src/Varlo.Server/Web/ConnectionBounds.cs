using System.Globalization;
using System.Threading.RateLimiting;

namespace Varlo.Server.Web;

/// <summary>
/// The connections that callers can make the server hold, in the web server's own limits: each address a few relay
/// connections, and all callers together what the process's file limit leaves once the server has kept back the files
/// that it needs itself. At the bound a connection is turned away, and those that the server has go on.
/// </summary>
internal static class ConnectionBounds
{
    public const string PerAddressSetting = "RelayConnectionsPerAddress";

    /// <summary>A household or a school behind one address, each device with a connection and a few it gave up on.</summary>
    public const int RelayConnectionsPerAddress = 64;

    public const string RelayPolicy = nameof(RelayPolicy);

    // The runtime holds a file open for each assembly that it loads, and loads some only when they are first needed:
    // one that it cannot open ends the process. The database and the log take a few more.
    private const int FilesKeptBack = 1024;

    private const string LimitsFile = "/proc/self/limits";
    private const string OpenFilesLine = "Max open files";

    /// <param name="perAddress">The relay connections that one address may hold at once.</param>
    public static void Apply(WebApplicationBuilder builder, int perAddress)
    {
        // Kestrel counts a connection that has become a WebSocket apart from the others, so each kind has half.
        if (ConnectionsWithin(FileLimit()) is { } connections)
        {
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.Limits.MaxConcurrentConnections = connections / 2;
                kestrel.Limits.MaxConcurrentUpgradedConnections = connections / 2;
            });
        }

        var eachAddress = new ConcurrencyLimiterOptions { PermitLimit = perAddress, QueueLimit = 0 };
        builder.Services.AddRateLimiter(limiter => limiter.AddPolicy(RelayPolicy, http =>
            RateLimitPartition.GetConcurrencyLimiter(WebEndpoints.CallerOf(http), _ => eachAddress)));
    }

    /// <summary>The connections that a process with this file limit can hold and still open what it needs.</summary>
    public static long? ConnectionsWithin(long? fileLimit) =>
        fileLimit is { } files ? files - Math.Min(FilesKeptBack, files / 2) : null;

    /// <summary>The most files and sockets that this process may have open at once, where the system says.</summary>
    private static long? FileLimit()
    {
        if (!File.Exists(LimitsFile))
            return null;

        // "Max open files            20000                20000                files", of which the first counts.
        var line = File.ReadLines(LimitsFile).FirstOrDefault(each => each.StartsWith(OpenFilesLine, StringComparison.Ordinal));
        var figures = line?[OpenFilesLine.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return figures is [var soft, ..] && long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var limit)
            ? limit
            : null;
    }
}
