/*
 * Checks that relay traffic alone keeps a login alive: a hub built by hand around a token is fed
 * life signs for three simulated hours, then left silent until the token no longer identifies
 * anybody.
 */
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;

namespace Varlo.Server.Tests.Relay;

public sealed class RelayLoginTests
{
    [Fact]
    public void A_player_at_the_tables_keeps_a_short_login_for_as_long_as_the_line_is_used()
    {
        // A 24th of a day is one hour, so the three hours below outlast it unless life signs count
        // as use.
        using var host = new TestBackend(unusedTokenDays: 1.0 / 24);
        host.Account("register", "Anna");
        var token = $"{host.Account("login", "Anna")["token"]}";
        var hub = new RelayHub(new SharedRelay(new RankedTables(host.Database, host.Options)), host.Backend)
        {
            Context = new HubLine(token),
            Clients = new HubCaller(),
        };
        hub.OnConnectedAsync();

        // Life signs every three seconds, for three hours of tables without a single web request.
        for (var seconds = 0; seconds < 3 * 60 * 60; seconds += 3)
        {
            host.Clock.Advance(TimeSpan.FromSeconds(3));
            hub.Ask([new KeepAlive()]);
        }

        Assert.NotNull(host.Backend.Identify(token));
        host.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Null(host.Backend.Identify(token));
    }
}
