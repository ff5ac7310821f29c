using Microsoft.AspNetCore.SignalR;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Accounts;
using Varlo.Server.Web;

namespace Varlo.Server.Relay;

/// <summary>Admits a connection by its token and passes its requests on. All else is the relay's business.</summary>
internal sealed class RelayHub(SharedRelay relay, Backend backend) : Hub
{
    private Session? Session
    {
        get => Context.Features.Get<Session>();
        set => Context.Features.Set(value);
    }

    private TokenInUse? Login
    {
        get => Context.Features.Get<TokenInUse>();
        set => Context.Features.Set(value);
    }

    private LoginWatch? Watch
    {
        get => Context.Features.Get<LoginWatch>();
        set => Context.Features.Set(value);
    }

    public override Task OnConnectedAsync()
    {
        var peer = new HubPeer(Context, Clients.Caller);
        var http = Context.GetHttpContext();
        var token = http.BearerToken();

        // Watched before it is looked up, so that a logout that comes meanwhile ends the connection all the same.
        var watch = backend.Watch(token);
        if (backend.Identify(token) is { } identity)
        {
            // The caller that the web server saw, or that the proxy in front of it names.
            var session = relay.Connect(
                identity, peer, http?.Connection.RemoteIpAddress is { } address ? WebEndpoints.CallerOf(address) : null);
            (Session, Login, Watch) = (session, backend.InUse(token), watch);
            watch.Then(() => relay.Disconnect(session, DisconnectCause.NotAuthorized));
        }
        else
        {
            watch.Dispose();
            peer.Send(new Closed(DisconnectCause.NotAuthorized));
        }

        return Task.CompletedTask;
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        Watch?.Dispose();
        if (Session is { } session)
            relay.Disconnect(session, DisconnectCause.ByClient);
        return Task.CompletedTask;
    }

    [HubMethodName(RelayEndpoint.Requests)]
    public Task Ask(Request[] requests)
    {
        if (Session is not { } session)
            return Task.CompletedTask;
        Login?.StillUsed();
        return relay.Handle(session, requests);
    }
}
