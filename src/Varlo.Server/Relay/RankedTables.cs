using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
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
/// <remarks>
/// The database is shared with uploads and logins, whose turns can be long, and the relay serves every table in turns
/// of its own: what the database is asked is asked aside, and only its answer is given to the room in the relay's turn.
/// A relay that asks aside holds each start (<see cref="Hold"/>) until its sitting is written down.
/// </remarks>
public sealed class RankedTables(ServerDatabase database, BackendOptions options)
{
    public const string SeatsCall = "GetPlayerListAndStartGame";
    public const string StartCall = "ReadyToStartGame";

    private const int LongestMatchId = 18;

    private readonly Sittings sittings = new(database, options);

    // What a room's table has said of its start. Nothing of a match is kept here that the database does not have.
    private readonly ConditionalWeakTable<Room, Table> tables = [];

    // Runs what the database is asked, and then, in the relay's turn, what comes of the answer; false when it has no
    // room for the question now.
    private Func<Func<Action>, bool, bool> aside = (work, _) =>
    {
        work()();
        return true;
    };

    /// <param name="aside">
    /// Runs a question to the database away from the relay's turn, in the order given, and hands the relay the action
    /// that it gives back, or says that it has no room for the question now; without one, both run at once, in the
    /// relay's turn. A question that is marked as a start writes down what its players will earn, and must always be
    /// taken: a table asks one at a time, so there are no more of them than tables that start at once.
    /// </param>
    public void Watch(RoomRelay relay, Func<Func<Action>, bool, bool>? aside = null)
    {
        this.aside = aside ?? this.aside;
        relay.Entered += TellSitting;
        relay.Calling += Follow;
    }

    /// <summary>
    /// Holds a master's start of a ranked match until its sitting is written down, so that no seat plays a match that a
    /// server killed meanwhile has no record of: the start is given to the room once the task is done, if it is true.
    /// Null for a request that may go on at once, as a start whose sitting is written or refused may.
    /// </summary>
    public Task<bool>? Hold(Session session, Request request) =>
        request is Call { Method: StartCall } call && session.Member is { } sender ? Begin(sender, call) : null;

    private void Follow(Member sender, Call call)
    {
        if (call.Method == SeatsCall && IsTheirs(sender, call) is { } list)
        {
            var table = tables.GetOrCreateValue(sender.Room);
            table.Seats = SeatsOf(list) ?? table.Seats;
        }
        else if (call.Method == StartCall)
        {
            Begin(sender, call);
        }
    }

    /// <summary>The value of a call that the master of a ranked room makes with one envelope.</summary>
    private static string? IsTheirs(Member sender, Call call) =>
        RoomNames.IsRanked(sender.Room.Name) && sender == sender.Room.Master
            && call.Arguments is [{ Length: <= Limits.ArgumentLength } envelope]
            ? ValueOf(envelope)
            : null;

    /// <summary>
    /// Writes down the sitting of the match that a master starts, if the room bears it out and it is not written yet;
    /// the task is true once the sitting is written down or refused, and false if writing it failed.
    /// </summary>
    private Task<bool>? Begin(Member sender, Call call)
    {
        if (IsTheirs(sender, call) is not { } value || !IsMatchId(value))
            return null;
        var room = sender.Room;
        var table = tables.GetOrCreateValue(room);
        if (table.Started?.MatchId == value || table.Refused == value || table.Seats is not { } seats)
            return null;

        // One start at a time for each table: another waits for it, and is then looked at anew.
        if (table.Starting is { } starting)
            return starting;

        // Four players and two computer seats leave two people at least.
        var members = room.Members.Select(member => member.Identity.UserID).ToHashSet();
        if (!seats.Where(seat => !Account.IsComputer(long.Parse(seat, CultureInfo.InvariantCulture))).All(members.Contains))
            return null;

        var starter = sender.Identity.UserID;
        var written = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        table.Starting = written.Task;
        var isAsked = aside(() =>
        {
            long? sitting;
            try
            {
                sitting = sittings.Start(room.Name, value, seats, starter);
            }
            catch (Exception failure)
            {
                var kept = ExceptionDispatchInfo.Capture(failure);
                return () =>
                {
                    table.Starting = null;
                    written.SetResult(false);
                    kept.Throw();
                };
            }

            return () =>
            {
                table.Starting = null;
                if (sitting is null)
                {
                    // The starter has started too many within the hour: the match is played unrated.
                    table.Refused = value;
                }
                else if (table.Started?.MatchId != value)
                {
                    table.Started = new SittingStarted(sitting.Value, value);
                    room.Tell(table.Started);
                }

                written.SetResult(true);
            };
        }, true);
        if (isAsked)
            return written.Task;
        table.Starting = null;
        return null;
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
        if (table.Started is { } started)
        {
            member.Send(started);
            return;
        }

        // Asked once for each room: whoever enters meanwhile is told with the rest of the room.
        if (table.IsLookedUp)
            return;
        table.IsLookedUp = aside(() =>
        {
            var latest = sittings.LatestIn(room.Name);
            return () =>
            {
                if (table.Started is not null || latest is not ({ } sitting, { } matchId))
                    return;
                table.Started = new SittingStarted(sitting, matchId);
                room.Tell(table.Started);
            };
        }, false);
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

        /// <summary>The writing of a start's sitting, while it lasts.</summary>
        public Task<bool>? Starting { get; set; }

        /// <summary>The match whose sitting the database refused, which is then played unrated.</summary>
        public string? Refused { get; set; }

        /// <summary>Whether the database has been asked for a sitting of the room's name.</summary>
        public bool IsLookedUp { get; set; }
    }
}
