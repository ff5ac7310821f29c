using System.Runtime.CompilerServices;
using Varlo.Rooms;
using Varlo.Server.Matches;

namespace Varlo.Server.Relay;

/// <summary>
/// Remembers each player's latest ranked match: who sat there, and what each report of it was answered.
/// </summary>
public sealed class RankedTables : IRankedTables
{
    private const int FewestPeople = 2;

    private readonly Lock gate = new();
    private readonly ConditionalWeakTable<Room, Sitting> running = [];

    // Only the latest counts, or a table that broke up before its start would leave a report to spare.
    private readonly Dictionary<string, Sitting> latest = [];

    public void Watch(RoomRelay relay)
    {
        relay.Entered += Seat;
        relay.Calling += CountRematchVote;
    }

    public RankedReport? ReportOf(string path, string reporterId, IReadOnlyList<string> playerIds)
    {
        lock (gate)
        {
            return playerIds.Count >= FewestPeople
                && latest.TryGetValue(reporterId, out var sitting)
                && sitting.Players.IsSupersetOf(playerIds)
                    ? sitting.Reports.GetValueOrDefault(path) ?? (sitting.Reports[path] = new RankedReport())
                    : null;
        }
    }

    private void Seat(Member member)
    {
        if (!RoomNames.IsRanked(member.Room.Name))
            return;

        lock (gate)
        {
            var sitting = running.GetOrCreateValue(member.Room);
            sitting.Players.Add(member.Identity.UserID);
            latest[member.Identity.UserID] = sitting;
        }
    }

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
            foreach (var member in voter.Room.Members)
                Seat(member);
        }
    }

    private sealed class Sitting
    {
        public HashSet<string> Players { get; } = [];

        public Dictionary<string, RankedReport> Reports { get; } = [];

        public HashSet<string> RematchVotes { get; } = [];
    }
}
