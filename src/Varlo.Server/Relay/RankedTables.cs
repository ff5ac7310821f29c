using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Accounts;
using Varlo.Server.Matches;

namespace Varlo.Server.Relay;

/// <summary>
/// Watches the ranked tables start. The master names the seats and then, once every seat is ready, the match; at that
/// moment the server writes the sitting down, with the seats that the master named if each of their people is in the
/// room, and tells the table which sitting it is. A seat that comes back later is told again.
/// </summary>
public sealed class RankedTables(ServerDatabase database, BackendOptions options)
{
    public const string SeatsCall = "GetPlayerListAndStartGame";
    public const string StartCall = "ReadyToStartGame";

    private const int LongestMatchId = 18;

    private readonly Sittings sittings = new(database, options);

    // What a room's table has said of its start. Nothing of a match is kept here that the database does not have.
    private readonly ConditionalWeakTable<Room, Table> tables = [];

    public void Watch(RoomRelay relay)
    {
        relay.Entered += TellSitting;
        relay.Calling += Follow;
    }

    private void Follow(Member sender, Call call)
    {
        var room = sender.Room;
        if (call.Method is not (SeatsCall or StartCall) || !RoomNames.IsRanked(room.Name) || sender != room.Master
            || call.Arguments is not [var envelope] || ValueOf(envelope) is not { } value)
            return;

        var table = tables.GetOrCreateValue(room);
        if (call.Method == SeatsCall)
        {
            table.Seats = SeatsOf(value) ?? table.Seats;
            return;
        }

        if (!IsMatchId(value) || table.Started?.MatchId == value || table.Seats is not { } seats)
            return;
        // Four players and two computer seats leave two people at least.
        var members = room.Members.Select(member => member.Identity.UserID).ToHashSet();
        if (!seats.Where(seat => !Account.IsComputer(long.Parse(seat, CultureInfo.InvariantCulture))).All(members.Contains))
            return;

        if (sittings.Start(room.Name, value, seats, sender.Identity.UserID) is not { } sitting)
            return;
        table.Started = new SittingStarted(sitting, value);
        room.Tell(table.Started);
    }

    /// <summary>
    /// A seat that comes back is told again; after a restart of the server the room is a new one, and its sitting is
    /// the one that the database has for a room of that name.
    /// </summary>
    private void TellSitting(Member member)
    {
        var room = member.Room;
        if (!RoomNames.IsRanked(room.Name))
            return;

        var table = tables.GetOrCreateValue(room);
        if (table.Started is null && sittings.LatestIn(room.Name) is ({ } sitting, { } matchId))
            table.Started = new SittingStarted(sitting, matchId);
        if (table.Started is { } started)
            member.Send(started);
    }

    /// <summary>The value of a command's envelope, which the table writes as a JSON text or object.</summary>
    private static string? ValueOf(string envelope)
    {
        try
        {
            using var document = JsonDocument.Parse(envelope);
            return document.RootElement.TryGetProperty("v"u8, out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (Exception unreadable) when (unreadable is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The network ids of seats 1 to 4, when the list names four different players by number.</summary>
    private static string[]? SeatsOf(string seatList)
    {
        try
        {
            using var document = JsonDocument.Parse(seatList);
            var seats = document.RootElement.EnumerateArray()
                .Select(seat => (Id: seat.GetProperty("PlayerId").GetInt32(), Player: seat.GetProperty("NetworkId").GetString()))
                .ToList();
            var isFourSeats = seats.Select(seat => seat.Id).SequenceEqual([1, 2, 3, 4]);
            var players = seats.Select(seat => seat.Player ?? "").ToArray();
            return isFourSeats && players.Distinct().Count() == RoundLog.Seats && players.All(IsAccountId) ? players : null;
        }
        catch (Exception unreadable) when (unreadable is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }

    private static bool IsAccountId(string id) => id.Length is > 0 and <= 11 && id.All(char.IsAsciiDigit);

    private static bool IsMatchId(string id) => id.Length is > 0 and <= LongestMatchId && id.All(char.IsAsciiDigit);

    private sealed class Table
    {
        public string[]? Seats { get; set; }

        public SittingStarted? Started { get; set; }
    }
}
