/*
 * Polls the web server for players who wait for a public table elsewhere and keeps the latest
 * answer in Players. The owner starts it with RequestAfterDelay; after that, each SendRequest
 * schedules its successor until the lifetime token ends it. A connection error or an unreadable
 * reply leaves the previous list standing.
 */
using System.Data.Common;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Varlo.Platform.Multiplayer;

namespace Varlo.Game.Online;

/// <summary>Asks the web server who else is waiting for a public table without being in the room.</summary>
internal sealed class InactivePlayers(Device device, Action onChanged, CancellationToken lifetime)
{
    private const int IntervalMs = 5000;

    private IDisposable? next;

    public IReadOnlyList<PlayerInfo> Players { get; private set; } = [];

    /// <summary>Schedules the next request in place of any other; each request schedules the one after it.</summary>
    public void RequestAfterDelay(int milliseconds)
    {
        next?.Dispose();
        next = device.Loop.After(milliseconds, () => device.Loop.Start(SendRequest), lifetime);
    }

    private async Task SendRequest()
    {
        // Outside a public room the request is skipped but the schedule goes on, so polling picks
        // up again by itself.
        if (device.Multiplayer.Room is { IsPrivate: false } room)
        {
            var request = new
            {
                ActiveUsers = GetActivePlayerIds(room),
                Action = "active",
                Playmode = OnlineRooms.RegionTag(device),
            };
            var reply = await device.Web.PostJson("background.php", JsonSerializer.Serialize(request), lifetime);
            device.Log.LogInformation("{Reply}", reply.IsConnectionError ? reply.Error : reply.Text);
            // An empty array is a valid answer and clears the list, whereas null means that the
            // reply could not be used.
            if (!reply.IsConnectionError && Read(reply.Text) is { } players)
                Take(players);
        }

        RequestAfterDelay(IntervalMs);
    }

    private static string GetActivePlayerIds(JoinedRoom room) =>
        string.Join(',', room.ActivePlayers.Select(player => player.UserID));

    private void Take(List<PlayerInfo> players)
    {
        // Set before the callback, which can then read the new list.
        Players = players;
        onChanged();
    }

    private List<PlayerInfo>? Read(string reply)
    {
        try
        {
            // Null entries are dropped by OfType. ToList must stay inside the try: it is what runs
            // the name lookups, and a database failure there has to be caught here.
            return JsonSerializer.Deserialize<PlayerData?[]>(reply, JsonSerializerOptions.Web)?
                .OfType<PlayerData>()
                .Select(player => new PlayerInfo(GetPlayerName(player.Id) ?? "", player.Level ?? "", IsGreyed: true))
                .ToList();
        }
        catch (Exception failure) when (failure is JsonException or DbException)
        {
            return null;
        }
    }

    /// <summary>
    /// An ID that the local table does not know gives null, which Read turns into an empty name.
    /// </summary>
    private string? GetPlayerName(string? playerId) =>
        device.History.Query<string>("SELECT Name FROM UserTable WHERE ID = ?", playerId).FirstOrDefault();

    private sealed record PlayerData(string? Id, string? Level);
}
