using System.Runtime.CompilerServices;
using Varlo.Rooms;
using Varlo.Server.Matches;

namespace Varlo.Server.Relay;

/// <summary>
/// Remembers each player's latest ranked sitting, the ones that it was a rematch of, and the few before it: who sat
/// there, which match each report of it was about, and what it was answered.
/// </summary>
public sealed class RankedTables : IRankedTables
{
    private const int FewestPeople = 2;

    // An app asks again until it is answered, so a repeat can come after its players have sat down elsewhere.
    private const int RememberedSittings = 8;

    private readonly Lock gate = new();
    private readonly ConditionalWeakTable<Room, Sitting> running = [];

    // Only the latest counts, or a table that broke up before its start would leave a report to spare.
    private readonly Dictionary<string, Sitting> latest = [];

    // Each player's last sittings, the latest last: where a repeat of an earlier match finds its answer.
    private readonly Dictionary<string, List<Sitting>> recent = [];

    public void Watch(RoomRelay relay)
    {
        relay.Entered += Seat;
        relay.Calling += CountRematchVote;
    }

    public RankedReport? ReportOf(string path, long matchId, string reporterId, IReadOnlyList<string> playerIds)
    {
        lock (gate)
        {
            if (playerIds.Count < FewestPeople || !latest.TryGetValue(reporterId, out var sitting))
                return null;
            if (ReportAt(recent[reporterId], path, matchId, playerIds) is { } repeated)
                return repeated;

            // A report may come late, when a rematch is already being played: it belongs to the sitting of its match,
            // or else to the earliest of the same people that has not had one.
            Sitting? unreported = null;
            for (var each = sitting; each is not null && each.Players.IsSupersetOf(playerIds); each = each.Before)
            {
                if (!each.Reports.TryGetValue(path, out var made))
                    unreported = each;
                else if (made.MatchId == matchId)
                    return made.Report;
            }

            return unreported is null ? null : (unreported.Reports[path] = (matchId, new RankedReport())).Report;
        }
    }

    private void Seat(Member member)
    {
        if (!RoomNames.IsRanked(member.Room.Name))
            return;

        lock (gate)
        {
            var sitting = running.GetOrCreateValue(member.Room);
            var player = member.Identity.UserID;
            sitting.Players.Add(player);
            latest[player] = sitting;

            var sittings = recent.TryGetValue(player, out var known) ? known : recent[player] = [];
            if (sittings is [.., var last] && last == sitting)
                return;
            sittings.Add(sitting);
            if (sittings.Count > RememberedSittings)
                sittings.RemoveAt(0);
        }
    }

    private static RankedReport? ReportAt(
        IEnumerable<Sitting> sittings, string path, long matchId, IReadOnlyList<string> playerIds) =>
        sittings.Where(each => each.Players.IsSupersetOf(playerIds))
            .Select(each => each.Reports.GetValueOrDefault(path))
            .FirstOrDefault(made => made.Report is not null && made.MatchId == matchId).Report;

    private void CountRematchVote(Member voter, string method)
    {
        if (method != RoomCalls.OnRevenge || !running.TryGetValue(voter.Room, out var sitting))
            return;

        lock (gate)
        {
            sitting.RematchVotes.Add(voter.Identity.UserID);
            if (!voter.Room.Members.All(member => sitting.RematchVotes.Contains(member.Identity.UserID)))
                return;

            running.Remove(voter.Room);
            running.Add(voter.Room, new Sitting { Before = sitting });
            foreach (var member in voter.Room.Members)
                Seat(member);
        }
    }

    private sealed class Sitting
    {
        /// <summary>The sitting that this one is a rematch of.</summary>
        public Sitting? Before { get; init; }

        public HashSet<string> Players { get; } = [];

        public Dictionary<string, (long MatchId, RankedReport Report)> Reports { get; } = [];

        public HashSet<string> RematchVotes { get; } = [];
    }
}
