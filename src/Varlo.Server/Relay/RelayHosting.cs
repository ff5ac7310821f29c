using Microsoft.AspNetCore.Http.Connections;
using Varlo.Rooms.Protocol;
using Varlo.Server.Matches;

namespace Varlo.Server.Relay;

internal static class RelayHosting
{
    public static IServiceCollection AddRelay(this IServiceCollection services)
    {
        services
            .AddSignalR(options => options.MaximumReceiveMessageSize = RelayEndpoint.MessageBytes)
            .AddHubOptions<RelayHub>(options => options.SupportedProtocols = ["messagepack"])
            .AddMessagePackProtocol();

        return services
            .AddSingleton<RankedTables>()
            .AddSingleton<IRankedTables>(provider => provider.GetRequiredService<RankedTables>())
            .AddSingleton<SharedRelay>()
            .AddHostedService(provider => provider.GetRequiredService<SharedRelay>());
    }

    public static void MapRelay(this IEndpointRouteBuilder endpoints) =>
        endpoints.MapHub<RelayHub>(RelayEndpoint.Path, options => options.Transports = HttpTransportType.WebSockets);
}
