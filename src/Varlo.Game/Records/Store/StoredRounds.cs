/*
 * Reads seat rows ordered by round and seat, groups them by round and builds one log from each
 * group, with a further query for its tricks. Rounds that RoundLogs.IsDealt turns down are left
 * out. The round filter works by list: 3 IN (0, RoundNr) holds for round 3 alone, while 0 IN (0,
 * RoundNr) holds for all.
 */
using Varlo.Platform.Storage;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>Turns the rows of the history store back into round logs.</summary>
public static class StoredRounds
{
    /// <param name="roundNr">The one round to read, or 0 for all.</param>
    public static List<RoundInfo> Read(SqlStore history, string matchId, int roundNr = 0) =>
    [
        .. history
            .Query<RoundPlayerInfo>(
                "SELECT * FROM RoundPlayerInfo WHERE MatchId = ? AND ? IN (0, RoundNr) ORDER BY RoundNr, PlayerNr",
                matchId, roundNr)
            .GroupBy(row => row.RoundNr)
            .Select(rows => Gather(matchId, rows, getTricks(history, matchId, rows.Key)))
            .Where(RoundLogs.IsDealt),
    ];

    private static RoundInfo Gather(string matchId, IGrouping<int, RoundPlayerInfo> rows, List<string> tricks)
    {
        var round = new RoundInfo { MatchId = matchId, RoundNumber = rows.Key, TricksHistory = tricks };
        foreach (var row in rows)
        {
            // PlayerNr counts from 0 here, so seat 3 belongs to team index 1.
            var (seat, team) = (row.PlayerNr, row.PlayerNr % 2);
            round.Rank[seat] = row.Rank;
            round.Bet[seat] = row.Bet;
            round.CardPoints[seat] = row.CardPoints;
            round.First8Cards[seat] = row.First8Cards;
            round.All14Cards[seat] = row.All14Cards;
            round.SentExchangeCards[seat] = row.SentExchangeCards;
            round.ReceivedExchangeCards[seat] = row.ReceivedExchangeCards;
            round.StartCards[seat] = row.StartCards;
            round.Category[seat] = row.Category;
            round.Bombs[seat] = row.Bombs;
            // Both partners write this entry, and the row read last, that of seat 2 or 3, stays.
            round.RoundResult[team] = row.RoundResult;

            // Should the partners' rows differ, the one that tells of a call holds.
            if (round.ExtraPoints[team] is 0 or VarloRound.DoubleWinShare)
                round.ExtraPoints[team] = row.ExtraPoints;
        }

        return round;
    }

    /// <summary>
    /// Joins the fields with the bars at which MatchRecorder splits them, so a stored line comes
    /// back in its old form. A round without tricks gives an empty list.
    /// </summary>
    private static List<string> getTricks(SqlStore history, string matchId, int roundNr) =>
        history
            .Query<TrickInfo>(
                "SELECT * FROM TrickInfo WHERE MatchId = ? AND RoundNr = ? ORDER BY TrickNr", matchId, roundNr)
            .ConvertAll(trick => $"{trick.Combination}|{trick.Participants}|{trick.Draws}");
}
