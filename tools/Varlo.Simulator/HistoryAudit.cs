/*
 * Checks a store in two ways each time Inspect is called. It compares the stored rounds with those
 * remembered from earlier calls, and it adds up the rounds of completed matches again to compare
 * them with the team and seat rows. SeatTotals does the counting for both kinds of row, and
 * TeamTotals joins two seats. Nothing throws on a mismatch: Expect and CheckSequence collect
 * faults across calls. One instance must therefore follow one store for its whole life, or its
 * memory of earlier rounds is worthless.
 */
using System.Text.Json;
using Varlo.Game.Records;
using Varlo.Platform.Storage;
using Varlo.Rules;

namespace Varlo.Simulator;

/// <summary>
/// Holds one device's history store to its promises, however often the app is killed: what was saved stays as it is,
/// and every total equals what the stored rounds add up to. The sums share no code with the game's own counting.
/// </summary>
public sealed class HistoryAudit
{
    /// <summary>
    /// The latest stored form of each round. Entries are never removed, so a lost round is reported
    /// again at every later inspection.
    /// </summary>
    private readonly Dictionary<(string Match, int Round), RoundInfo> seen = [];
    private readonly List<string> faults = [];

    public IReadOnlyList<string> Faults => faults;

    /// <summary>Call it whenever the app has been killed, and once at the end.</summary>
    public void Inspect(SqlStore history)
    {
        // An app killed during its first start has no tables yet.
        if (!history.TryQueryFirst<string>(out _, "SELECT name FROM sqlite_master WHERE name = 'GameInfo'"))
            return;

        var teams = history.Query<GameInfo>("SELECT * FROM GameInfo");
        // Both team rows of a match share its id, hence the Distinct: ToDictionary throws on a
        // repeated key.
        var matches = teams.Select(team => team.MatchId).Distinct().ToDictionary(
            id => id, id => StoredRounds.Read(history, id));
        CheckNothingIsLost(matches);
        foreach (var (id, rounds) in matches)
            CheckSequence(id, rounds);

        var complete = teams.FindAll(team => team.Complete == 1);
        foreach (var team in complete)
            Expect(TeamTotals(team, matches[team.MatchId]), team);

        // Seats are totalled over completed matches only, so a match in progress must not show in
        // their rows yet.
        var counted = complete.Select(team => team.MatchId).Distinct().Select(id => matches[id]).ToList();
        var stored = history.Query<SinglePlayerStat>("SELECT * FROM SinglePlayerStat");
        for (var seat = 0; seat < Seats.Count; seat++)
        {
            // A missing row stands for zeros, which is right as long as no match is complete.
            // After that, the comparison reports it.
            var row = stored.Find(row => row.PlayerNr == seat + 1) ?? new() { PlayerNr = seat + 1 };
            Expect(SeatTotals(seat, counted), row);
        }
    }

    private static GameInfo TeamTotals(GameInfo row, List<RoundInfo> rounds)
    {
        // Teams count from 1 and seats from 0: team 1 has the seats 0 and 2, team 2 the seats 1
        // and 3.
        var (first, second) = (SeatTotals(row.Team - 1, [rounds]), SeatTotals(row.Team + 1, [rounds]));
        // Columns not named here are copied from the stored row and so always match; a new total
        // is checked only once it is added. Doublewins comes from one seat, because both partners
        // count the same double win.
        return row with
        {
            Winner = first.MatchesWon,
            TeamPoints = rounds.Sum(round => round.RoundResult[row.Team - 1]),
            Rounds = rounds.Count(RoundLogs.IsFinished),
            Varlos = first.Varlos + second.Varlos,
            VarlosWon = first.VarlosWon + second.VarlosWon,
            GVarlos = first.GVarlos + second.GVarlos,
            GVarlosWon = first.GVarlosWon + second.GVarlosWon,
            Doublewins = first.Doublewins,
            Bombs = first.Bombs + second.Bombs,
        };
    }

    private static SinglePlayerStat SeatTotals(int seat, List<List<RoundInfo>> matches)
    {
        var rounds = matches.SelectMany(match => match).ToList();
        // A call is won when the caller's rank is 1, whatever the partner's is.
        int Calls(bool onlyWon, params string[] bets) =>
            rounds.Count(round => bets.Contains(round.Bet[seat]) && (!onlyWon || round.Rank[seat] == 1));
        int Ranked(int rank) => rounds.Count(round => round.Rank[seat] == rank);

        var (small, smallWon) = (Calls(false, Bets.Varlo, Bets.EarlyVarlo), Calls(true, Bets.Varlo, Bets.EarlyVarlo));
        var (grand, grandWon) = (Calls(false, Bets.GrandVarlo), Calls(true, Bets.GrandVarlo));
        // Only the ranks 1 and 2 add up to 3, so this finds rounds in which both partners went
        // first. The partner of seat 3 is (3 + 2) % 4 = 1.
        var doubleWins = rounds.Count(round => round.Rank[seat] + round.Rank[(seat + 2) % 4] == 3);
        // A level match counts as no win for either side. In ExtraPoints a won call adds its value
        // and a lost one takes it away: three small calls with two won give 100 * (4 - 3) = 100,
        // one lost grand call gives -200, and a double win adds 50 for each partner.
        return new SinglePlayerStat
        {
            PlayerNr = seat + 1,
            Matches = matches.Count,
            MatchesWon = matches.Count(
                match => match.Sum(round => round.RoundResult[seat % 2] - round.RoundResult[1 - seat % 2]) > 0),
            Varlos = small,
            VarlosWon = smallWon,
            GVarlos = grand,
            GVarlosWon = grandWon,
            Doublewins = doubleWins,
            CardPoints = rounds.Sum(round => round.CardPoints[seat]),
            ExtraPoints = 100 * (2 * smallWon - small) + 200 * (2 * grandWon - grand) + 50 * doubleWins,
            Bombs = rounds.SelectMany(round => round.TricksHistory).SelectMany(TrickLine.Parse)
                .Count(play => play.Seat == seat + 1 && play.Cards.IsBomb()),
            Rank1 = Ranked(1),
            Rank2 = Ranked(2),
            Rank3 = Ranked(3),
            Rank4 = Ranked(4),
        };
    }

    /// <summary>
    /// A finished round never changes; a suspended one keeps its deal, and its exchange once that is stored.
    /// </summary>
    private static object Promised(RoundInfo round, RoundInfo asSeen) =>
        asSeen.IsFinished() ? round
        : asSeen.IsStarted() ? new[] { round.All14Cards, round.StartCards }
        : round.All14Cards;

    private void CheckNothingIsLost(Dictionary<string, List<RoundInfo>> matches)
    {
        // Takes in the rounds of unfinished matches too, since those must survive a kill as well.
        var present = matches.Values.SelectMany(rounds => rounds).ToDictionary(
            round => (round.MatchId, round.RoundNumber));
        foreach (var (key, earlier) in seen)
        {
            // The earlier state decides what is compared on both sides, so a round that was
            // suspended then may have been finished since. JSON makes the comparison go by content
            // rather than by reference.
            var kept = present.TryGetValue(key, out var now)
                ? JsonSerializer.Serialize(Promised(now, earlier))
                : $"no round {key}";
            Expect(JsonSerializer.Serialize(Promised(earlier, earlier)), kept);
        }

        // Runs after the comparison, or each round would be compared with itself. A changed round
        // becomes the new measure and is reported once.
        foreach (var (key, round) in present)
            seen[key] = round;
    }

    private void CheckSequence(string matchId, List<RoundInfo> rounds)
    {
        // The numbers must run 1, 2, 3 and so on in the order read: 1, 2, 4 fails. Only the last
        // round may be unfinished, and a match without rounds passes.
        if (!rounds.Select(round => round.RoundNumber).SequenceEqual(Enumerable.Range(1, rounds.Count))
            || !rounds.SkipLast(1).All(RoundLogs.IsFinished))
            faults.Add($"Match {matchId} has a missing or unfinished round before its last.");
    }

    private void Expect<T>(T expected, T stored)
    {
        if (!Equals(expected, stored))
            faults.Add($"Expected {expected}, but the store holds {stored}.");
    }
}
