using System.Runtime.CompilerServices;
using Varlo.Rooms;
using Varlo.Server.Matches;

namespace Varlo.Server.Relay;

/// <summary>
/// Remembers each player's last few ranked sittings, rematches among them: who sat there, which match each report of
/// it was about, and what it was answered; and each player's last few reports, for a repeat that comes after them. A room may call for rematch after rematch for as long as the server runs,
/// so nothing older than a player's last few is kept, and no answer takes longer to find for a long run of them.
/// </summary>
public sealed class RankedTables : IRankedTables
{
    private const int FewestPeople = 2;

    // An app asks again until it is answered, so a repeat can come after its players have sat down elsewhere.
    private const int RememberedSittings = 8;

    private readonly Lock gate = new();
    private readonly ConditionalWeakTable<Room, Sitting> running = [];

    // Each player's last sittings, the latest last: where a repeat of an earlier match finds its answer. Only the
    // latest and the ones that it is a rematch of take a new report, or a table that broke up before its start would
    // leave a report to spare.
    private readonly Dictionary<string, List<Sitting>> recent = [];

    // Each player's last reports with their matches, kept apart from the sittings: a run of rematches that nobody
    // plays out must not push away the answer that a late repeat of the match before them asks for.
    private readonly Dictionary<string, List<Reported>> reported = [];

    public void Watch(RoomRelay relay)
    {
        relay.Entered += Seat;
        relay.Calling += CountRematchVote;
    }

    public RankedReport? ReportOf(string path, long matchId, string reporterId, IReadOnlyList<string> playerIds)
    {
        lock (gate)
        {
            if (playerIds.Count < FewestPeople || !recent.TryGetValue(reporterId, out var sittings))
                return null;
            if ((RepeatOf(path, matchId, reporterId, playerIds) ?? ReportAt(sittings, path, matchId, playerIds)) is { } repeated)
                return repeated;

            // A report may come late, when a rematch is already being played: it belongs to the sitting of its match,
            // or else to the earliest of the same people that has not had one.
            Sitting? unreported = null;
            foreach (var each in RematchesUpTo(sittings))
            {
                if (!each.Players.IsSupersetOf(playerIds))
                    break;
                if (!each.Reports.TryGetValue(path, out var made))
                    unreported = each;
                else if (made.MatchId == matchId)
                    return made.Report;
            }

            if (unreported is null)
                return null;
            var report = new RankedReport();
            unreported.Reports[path] = (matchId, report);
            foreach (var player in unreported.Players)
            {
                var made = reported.TryGetValue(player, out var known) ? known : reported[player] = [];
                // A match has a report on each path, and each path keeps its last few matches.
                made.Add(new Reported(path, matchId, unreported.Players, report));
                if (made.Count(each => each.Path == path) > RememberedSittings)
                    made.RemoveAt(made.FindIndex(each => each.Path == path));
            }

            return report;
        }
    }

    private RankedReport? RepeatOf(string path, long matchId, string reporterId, IReadOnlyList<string> playerIds) =>
        reported.GetValueOrDefault(reporterId)?
            .FirstOrDefault(made => made.Path == path && made.MatchId == matchId && made.Players.IsSupersetOf(playerIds))?
            .Report;

    /// <summary>The latest sitting and, of the ones kept, those that it is a rematch of, the latest first.</summary>
    private static IEnumerable<Sitting> RematchesUpTo(List<Sitting> sittings)
    {
        var latest = sittings[^1];
        var expected = latest.Number;
        for (var at = sittings.Count - 1; at >= 0; at--)
        {
            var each = sittings[at];

            // A player who looked in at another table and came back has other sittings in between, and one twice.
            if (each.Run != latest.Run || each.Number > expected)
                continue;
            if (each.Number < expected)
                yield break;
            yield return each;
            expected--;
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
            running.Add(voter.Room, new Sitting { Run = sitting.Run, Number = sitting.Number + 1 });
            foreach (var member in voter.Room.Members)
                Seat(member);
        }
    }

    private sealed record Reported(string Path, long MatchId, HashSet<string> Players, RankedReport Report);

    private sealed class Sitting
    {
        // The first sitting of a room and its rematches share a mark and count up, so that one leads to the one before
        // without keeping it: a player's last sittings are all that is kept of a long run of rematches.
        public object Run { get; init; } = new();

        public int Number { get; init; }

        public HashSet<string> Players { get; } = [];

        public Dictionary<string, (long MatchId, RankedReport Report)> Reports { get; } = [];

        public HashSet<string> RematchVotes { get; } = [];
    }
}
