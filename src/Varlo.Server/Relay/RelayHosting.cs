using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Protocol;
using Varlo.Rooms.Protocol;
using Varlo.Server.Web;

namespace Varlo.Server.Relay;

internal static class RelayHosting
{
    public static IServiceCollection AddRelay(this IServiceCollection services)
    {
        services
            .AddSignalR(options => options.MaximumReceiveMessageSize = RelayEndpoint.MessageBytes)
            .AddHubOptions<RelayHub>(options =>
            {
                options.SupportedProtocols = ["messagepack"];

                // A connection's requests are handed on one batch after another: a ranked start that waits for its
                // sitting keeps the master's later calls behind it.
                options.MaximumParallelInvocationsPerClient = 1;
            });

        // The one protocol, which takes the relay's requests and little else.
        services.AddSingleton<IHubProtocol>(new RelayProtocol(new MessagePackHubProtocol()));

        return services
            .AddSingleton<RankedTables>()
            .AddSingleton<SharedRelay>()
            .AddHostedService(provider => provider.GetRequiredService<SharedRelay>());
    }

    public static void MapRelay(this WebApplication server)
    {
        // A negotiation hands out a connection id and keeps it for whoever asked, with a login or without. The game
        // opens its WebSocket straight away, so the relay has nothing to negotiate and keeps nothing for asking.
        server.Use((http, next) =>
            http.GetEndpoint()?.Metadata.GetMetadata<NegotiateMetadata>() is null
                ? next(http)
                : Results.NotFound().ExecuteAsync(http));
        server.BoundRelayLogins();
        server.MapHub<RelayHub>(RelayEndpoint.Path, options => options.Transports = HttpTransportType.WebSockets)
            .RequireRateLimiting(ConnectionBounds.RelayPolicy);
    }
}
