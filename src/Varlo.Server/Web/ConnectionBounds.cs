using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.SignalR;

namespace Varlo.Server.Web;

/// <summary>
/// The connections that callers can make the server hold, in the web server's own limits: each address a few relay
/// connections, and all callers together what the process's file limit leaves once the server has kept back the files
/// that it needs itself. At the bound a connection is turned away, and those that the server has go on.
/// </summary>
/// <remarks>
/// An address also holds a bounded number of connections of every kind, so that one machine's idle sockets cannot take
/// all that the web server admits and keep everybody else from logging in. A proxy on this machine, whose word on the
/// caller's address the server believes, speaks for many callers and is not counted here.
/// </remarks>
internal static class ConnectionBounds
{
    public const string PerAddressSetting = "RelayConnectionsPerAddress";

    /// <summary>A household or a school behind one address, each device with a connection and a few it gave up on.</summary>
    public const int RelayConnectionsPerAddress = 64;

    /// <summary>
    /// A device's connections with one login: the relay's own four, and those still on their way out, which a line that
    /// died keeps open for the half minute until the relay hears that it is gone. Counted by the socket, so that the
    /// ended connections that a script never hangs up count too.
    /// </summary>
    public const int RelayConnectionsPerLogin = 16;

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

        // Each device a relay connection and a web one or two beside it. The game and a proxy in front speak HTTP/1.1,
        // whose read-ahead is the server's own bound; HTTP/2 would have each connection take a megabyte of bodies that
        // nobody has read yet, which only a script would use.
        var held = new HeldConnections(ConnectionsPerAddress(perAddress));
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.ConfigureEndpointDefaults(listen =>
        {
            listen.Protocols = HttpProtocols.Http1;
            listen.Use(held.Admit);
        }));

        var eachAddress = new ConcurrencyLimiterOptions { PermitLimit = perAddress, QueueLimit = 0 };
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.AddPolicy(RelayPolicy, http =>
                RateLimitPartition.GetConcurrencyLimiter(WebEndpoints.CallerOf(http), _ => eachAddress));

            // The refused caller's connection goes too, or it would stay open for its next request.
            limiter.OnRejected = (refused, _) =>
            {
                refused.HttpContext.Response.Headers.Connection = "close";
                return ValueTask.CompletedTask;
            };
        });
    }

    /// <summary>Holds each login to <see cref="RelayConnectionsPerLogin"/> sockets to the relay at once.</summary>
    public static void BoundRelayLogins(this WebApplication server)
    {
        var eachLogin = new ConcurrencyLimiterOptions { PermitLimit = RelayConnectionsPerLogin, QueueLimit = 0 };
        var logins = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            RateLimitPartition.GetConcurrencyLimiter(LoginOf(http), _ => eachLogin));
        server.Lifetime.ApplicationStopped.Register(logins.Dispose);

        server.Use(async (http, next) =>
        {
            if (http.GetEndpoint()?.Metadata.GetMetadata<HubMetadata>() is null)
            {
                await next(http);
                return;
            }

            using var lease = logins.AttemptAcquire(http);
            if (!lease.IsAcquired)
            {
                http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                http.Response.Headers.Connection = "close";
                return;
            }

            await next(http);
        });
    }

    /// <summary>The connections of every kind that one address may hold at once.</summary>
    public static int ConnectionsPerAddress(int relayConnectionsPerAddress) => 2 * relayConnectionsPerAddress;

    /// <summary>The connections that a process with this file limit can hold and still open what it needs.</summary>
    public static long? ConnectionsWithin(long? fileLimit) =>
        fileLimit is { } files ? files - Math.Min(FilesKeptBack, files / 2) : null;

    // Whoever sends no token shares one bound with everybody else who does not, and is turned away by the relay.
    private static string LoginOf(HttpContext http) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(http.BearerToken())));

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

    /// <summary>Counts each address's open connections, and ends one beyond the bound before it is read.</summary>
    private sealed class HeldConnections(int perAddress)
    {
        private readonly Lock counting = new();
        private readonly Dictionary<string, int> held = [];

        public ConnectionDelegate Admit(ConnectionDelegate next) => async connection =>
        {
            if (connection.RemoteEndPoint is not IPEndPoint { Address: var address } || IsProxy(address))
            {
                await next(connection);
                return;
            }

            var caller = WebEndpoints.CallerOf(address);
            if (!TryHold(caller))
            {
                connection.Abort(new ConnectionAbortedException("Too many connections from one address"));
                return;
            }

            try
            {
                await next(connection);
            }
            finally
            {
                Release(caller);
            }
        };

        // The proxy whose forwarded addresses the server believes: this machine's own loopback address.
        private static bool IsProxy(IPAddress address) =>
            address.Equals(IPAddress.Loopback) || address.Equals(IPAddress.IPv6Loopback)
            || (address.IsIPv4MappedToIPv6 && address.MapToIPv4().Equals(IPAddress.Loopback));

        private bool TryHold(string caller)
        {
            lock (counting)
            {
                var count = held.GetValueOrDefault(caller);
                if (count >= perAddress)
                    return false;
                held[caller] = count + 1;
                return true;
            }
        }

        private void Release(string caller)
        {
            lock (counting)
            {
                if (--held[caller] == 0)
                    held.Remove(caller);
            }
        }
    }
}
