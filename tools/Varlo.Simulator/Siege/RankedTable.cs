using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;

namespace Varlo.Simulator.Siege;

/// <summary>Two people who sit down at ranked table after ranked table, the first as its master, with two computers.</summary>
internal sealed class RankedTable(Web web, Player master, Player partner) : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private readonly HubConnection[] links =
    [
        web.Relay(master.Token, $"10.34.0.{(master.Id.GetHashCode(StringComparison.Ordinal) & 127) + 1}"),
        web.Relay(partner.Token, $"10.35.0.{(partner.Id.GetHashCode(StringComparison.Ordinal) & 127) + 1}"),
    ];

    private readonly ConcurrentDictionary<(int Seat, string Room), TaskCompletionSource> joined = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource<long>> sittings = new();

    public Player Master => master;

    public string[] Seats { get; } = [master.Id, partner.Id, "9", "10"];

    public async Task Open(CancellationToken until)
    {
        foreach (var (link, seat) in links.Select((link, seat) => (link, seat)))
        {
            link.On<Notice[]>(RelayEndpoint.Notices, notices =>
            {
                foreach (var notice in notices)
                {
                    if (notice is Joined entered)
                        joined.GetOrAdd((seat, entered.Room), _ => new()).TrySetResult();
                    else if (notice is SittingStarted started && seat == 0)
                        sittings.GetOrAdd(started.MatchId, _ => new()).TrySetResult(started.Sitting);
                }
            });
            await link.StartAsync(until);
        }
    }

    /// <summary>Both sit down in the room, the master names the seats and starts the match; gives its sitting.</summary>
    public async Task<long> Start(string room, string matchId, CancellationToken until)
    {
        for (var seat = 0; seat < links.Length; seat++)
        {
            await links[seat].SendAsync(
                RelayEndpoint.Requests, new Request[] { new Leave(), new JoinOrCreate(room, new RoomOptions(4)) }, until);
            await joined.GetOrAdd((seat, room), _ => new()).Task.WaitAsync(Patience, until);
        }

        var seats = JsonSerializer.Serialize(Seats.Select((player, seat) => new { PlayerId = seat + 1, NetworkId = player }));
        await links[0].SendAsync(
            RelayEndpoint.Requests,
            new Request[]
            {
                new Call(RankedTables.SeatsCall, [Envelope(seats)], CallTarget.Others),
                new Call(RankedTables.StartCall, [Envelope(matchId)], CallTarget.Others),
            },
            until);
        return await sittings.GetOrAdd(matchId, _ => new()).Task.WaitAsync(Patience, until);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var link in links)
            await link.DisposeAsync();
    }

    // What a table's calls come wrapped in; the server reads the value only.
    private static string Envelope(string value) =>
        JsonSerializer.Serialize(new { c = "", s = 1, r = 0, ts = "1", a = 0, m = true, d = false, v = value });
}
