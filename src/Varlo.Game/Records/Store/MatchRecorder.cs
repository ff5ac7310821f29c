/*
 * Turns the live match into rows of the history store, at each stage of play. NewMatch opens a row
 * per team, NewRound a row per seat, UpdateRound and SaveRound fill the seat rows in, and
 * SaveMatch closes the team rows and adds to the totals. The later stages are updates, so they
 * change nothing unless the earlier stage has made the row. Each stage is one HistoryWriter save,
 * whose kind decides whether a failure is skipped, thrown or retried.
 */
using Varlo.Game.Engine;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>Keeps the history store up with the match that is being played.</summary>
public sealed class MatchRecorder(LiveTable table, HistoryWriter writer)
{
    private static readonly int[] Teams = [1, 2];

    private VarloRound Round => table.Round;

    private Match Match => table.Match;

    public void NewMatch() => writer.SaveOrSkip(() =>
    {
        var seats = Round.Seats;
        foreach (var team in Teams)
        {
            // Team 1 takes seats 1 and 3, team 2 seats 2 and 4. Both rows get the bonus of seat 1.
            writer.Run(
                Statement.NewMatch,
                Match.MatchId, table.singleplayerMode, team,
                seats[team].NetworkId, seats[team + 2].NetworkId, seats[1].Bonus);
        }
    });

    /// <summary>Stores the deal. A round that is dealt again loses all that was stored of its first deal.</summary>
    public void NewRound() => writer.SaveOrSkip(() =>
    {
        for (var seat = 0; seat < Seats.Count; seat++)
        {
            writer.Run(
                Statement.NewRound,
                Match.MatchId, Round.RoundNumber, seat,
                Sorted(Round.First8Cards[seat]), Sorted(Round.All14Cards[seat]));
        }

        // Tricks are keyed by their number, so a second deal with fewer tricks would overwrite the
        // first ones and keep the rest of the old deal.
        writer.Run(Statement.ForgetTricks, Match.MatchId, Round.RoundNumber);
    });

    /// <summary>Stores the calls and the exchange, from where a suspended round is taken up.</summary>
    public void UpdateRound() => writer.Save(() =>
    {
        foreach (var player in Round.Seats.Players)
        {
            var seat = player.Index;
            writer.Run(
                Statement.UpdateRound,
                player.Bet, Round.ExchangeCards[seat].ToIds(), Round.CardsReceivedBy(player).ToIds(),
                Sorted(Round.StartCards[seat]), Round.Category[seat],
                Match.MatchId, Round.RoundNumber, seat);
        }
    });

    /// <summary>Stores the results and tricks of the last round log.</summary>
    public Task SaveRound()
    {
        // Picked before the first attempt, so that retries store this same round even if another
        // log is added while they wait. There must be at least one log.
        var log = Match.RoundLogs[^1];
        return writer.SaveUntilStored(
            () =>
            {
                SaveSeats(log);
                SaveTricks(log);
            },
            table.ctDestroy);
    }

    /// <summary>Marks the match complete and adds it to the statistics, unless that has been done before.</summary>
    public Task SaveMatch() => writer.SaveUntilStored(
        () =>
        {
            // ConvertAll completes both teams before the result is looked at; a test that stopped
            // at the first true would leave team 2 open. A team already complete yields false, so
            // a repeated call returns before the statistics. A failed attempt is undone as a
            // whole, so the retry finds the teams open again and counts the match once.
            var wasOpen = Array.ConvertAll(Teams, CompleteTeam);
            if (!wasOpen.Contains(true))
                return;
            for (var seat = 1; seat <= Seats.Count; seat++)
                AddToStatistics(seat);
        },
        table.ctDestroy);

    private static string Sorted(List<Card> cards) => cards.Sorted().ToIds();

    private void SaveSeats(RoundInfo log)
    {
        for (var seat = 0; seat < Seats.Count; seat++)
        {
            // Points and result are kept per team: seats 0 and 2 read index 0, seats 1 and 3 index
            // 1, so partners store equal values.
            writer.Run(
                Statement.SaveSeat,
                log.Bet[seat], log.SentExchangeCards[seat], log.ReceivedExchangeCards[seat],
                log.StartCards[seat], log.Category[seat], log.Rank[seat], log.CardPoints[seat],
                log.ExtraPoints[seat % 2], log.RoundResult[seat % 2], log.Bombs[seat],
                Match.MatchId, log.RoundNumber, seat);
        }
    }

    private void SaveTricks(RoundInfo log)
    {
        foreach (var (index, line) in log.TricksHistory.Index())
        {
            // The limit of 3 leaves any further bar in the last field: "a|b|c|d" gives draws
            // "c|d". A line with fewer fields is logged and skipped, but still uses up its trick
            // number.
            if (line.Split('|', 3) is [var combination, var seats, var draws])
                writer.Run(Statement.SaveTrick, Match.MatchId, log.RoundNumber, index + 1, combination, seats, draws);
            else
                writer.ReportNoRow(Statement.SaveTrick);
        }
    }

    private bool CompleteTeam(int team)
    {
        // The statistics count from 0, so team 1 adds up entries 0 and 2, and team 2 entries 1 and
        // 3. Doublewins comes from the first partner alone.
        var (first, second) = (Match.PlayerStatistic[team - 1], Match.PlayerStatistic[team + 1]);
        return writer.Run(
            Statement.CompleteMatch,
            Match.IsLedBy(team), Match.PointsOf(team), Match.RoundLogs.Count,
            first.Varlos + second.Varlos, first.VarlosWon + second.VarlosWon,
            first.GVarlos + second.GVarlos, first.GVarlosWon + second.GVarlosWon,
            first.Doublewins, first.Bombs + second.Bombs,
            Match.MatchId, team);
    }

    private void AddToStatistics(int seat)
    {
        var stat = Match.PlayerStatistic[seat - 1];
        var ranks = stat.RoundRanking;
        // Makes a row of zeros for a seat that has none yet, since the update that follows cannot
        // create one.
        writer.Run(Statement.OpenStatistics, seat);
        writer.Run(
            Statement.AddStatistics,
            Match.IsLedBy(seat), stat.Varlos, stat.VarlosWon, stat.GVarlos, stat.GVarlosWon,
            stat.Doublewins, stat.CardPoints, stat.ExtraPoints, stat.Bombs, ranks[1], ranks[2], ranks[3], ranks[4],
            seat);
    }
}
