using Varlo.Game.Engine;
using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>Puts a stored match back on the table, as if it had been played there up to its last stored step.</summary>
public sealed class MatchResume(LiveTable table, Database database, ScorePanel scores, TableDisplay display)
{
    private VarloRound Round => table.Round;

    private List<RoundInfo> Logs => table.Match.RoundLogs;

    /// <summary>False when there is nothing to resume, and a new match is to be opened.</summary>
    public bool ResumeSuspendedMatch()
    {
        if (database.CheckForSuspendedMatch() is not { } matchId || !database.RestoreMatch(matchId))
            return false;
        TakeUpMatch();
        return true;
    }

    /// <summary>
    /// Makes the teams' points, the players' statistics and the score table those of the finished round logs.
    /// </summary>
    public void TakeUpMatch()
    {
        Round.MatchId = table.Match.MatchId;
        foreach (var team in table.bothTeams)
            team.TeamPoints = team.PointDifference = 0;
        foreach (var player in table.players)
            player.Statistic = new PlayerStat(player);
        foreach (var log in Logs.Where(RoundLogs.IsFinished))
            Credit(log);

        (table.Match.PointsTeam1, table.Match.PointsTeam2) =
            (table.bothTeams[0].TeamPoints, table.bothTeams[1].TeamPoints);
        scores.Refill(table.Match, table.me.PlayerId);
        Round.Reset();
    }

    /// <summary>Whether the match goes on with its last stored round, rather than with a new deal.</summary>
    public bool RestoreLastRound()
    {
        Round.RoundNumber = Logs.Count;
        return Logs is [.., var last] && !last.IsFinished();
    }

    /// <summary>Gives out the cards of the last stored round, and tells whether its exchange is done.</summary>
    public bool RestoreCardsFromDB()
    {
        var log = Logs[^1];
        (Round.MatchId, Round.RoundNumber) = (table.Match.MatchId, log.RoundNumber);
        var isExchanged = log.ReceivedExchangeCards[0].Length > 0;
        foreach (var player in table.players)
        {
            Round.First8Cards[player.Index].Generate(log.First8Cards[player.Index], sort: true);
            Round.All14Cards[player.Index].Generate(log.All14Cards[player.Index], sort: true);
            if (isExchanged)
                RestoreStartHand(player, log);
            else
                Give(player, Round.First8Cards[player.Index]);
        }

        return isExchanged;
    }

    /// <summary>Puts the seat where it stood after the exchange, with any call that it made.</summary>
    public void RestoreStartHand(Player player, RoundInfo log)
    {
        var seat = player.Index;
        Round.StartCards[seat].Generate(log.StartCards[seat], sort: true);
        Round.ExchangeCards[seat].Generate(log.SentExchangeCards[seat], sort: false);
        foreach (var (slot, card) in CardFunctions.cardIdsToList(log.ReceivedExchangeCards[seat]).Index())
            Round.ReceiveCards[seat, slot] = card;

        Give(player, Round.StartCards[seat]);
        player.UnknownCards =
            [.. CardFunctions.allCards.Except(Round.StartCards[seat]).Except(Round.ExchangeCards[seat])];
        player.HandCards.Category = player.HandCards.AssignCategory();
        Round.Category[seat] = log.Category[seat];
        player.Bet = log.Bet[seat];
        display.ShowCall(player);
        if (player.Bet == Bets.GrandVarlo)
            display.SetText(TableObjects.CenteredInfo, Bets.GrandVarlo);
    }

    private static void Give(Player player, List<Card> cards) =>
        (player.HandCards, player.NumberOfCards) = (CardDeck.WithBombs(cards), cards.Count);

    // The round's end is staged again so that the very code that counted it then counts it now.
    private void Credit(RoundInfo log)
    {
        log.Rank.CopyTo(Round.Ranking, 0);
        log.RoundResult.CopyTo(Round.Points, 0);
        foreach (var team in Round.Seats.Teams)
            team.AdjustTeamPoints(Round.Points);

        foreach (var player in table.players)
        {
            (player.Bet, player.RoundPoints) = (log.Bet[player.Index], log.CardPoints[player.Index]);
            Round.StartCards[player.Index].Generate(log.StartCards[player.Index], sort: false);
            player.Statistic.TrackPlayersPerfomance(player, Round);
            player.Statistic.Bombs += log.Bombs[player.Index];
        }
    }
}
