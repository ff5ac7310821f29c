namespace Varlo.Rules;

/// <summary>Turns a finished round's ranks, tricks and calls into the teams' points.</summary>
internal static class RoundScoring
{
    private const int DoubleWinBonus = 100;

    public static void Score(VarloRound round)
    {
        if (round.Ranking.Count(rank => rank == VarloRound.StillPlaying) == 1)
            SettleLastSeat(round);
        else
            SettleDoubleWin(round);

        foreach (var player in round.Seats.Players)
            round.Points[player.TeamId - 1] +=
                player.RoundPoints + Bets.Result(player.Bet, round.Ranking[player.Index]);
        foreach (var team in round.Seats.Teams)
            team.AdjustTeamPoints(round.Points);
    }

    /// <summary>The last seat's hand goes to its opponents, and its tricks to the seat that went out first.</summary>
    private static void SettleLastSeat(VarloRound round)
    {
        var last = Ranked(round, VarloRound.StillPlaying);
        Ranked(round, 3).RoundPoints += last.HandCards.Cards.GetCardPoints();
        Ranked(round, 1).RoundPoints += last.RoundPoints;
        last.RoundPoints = 0;
    }

    private static void SettleDoubleWin(VarloRound round)
    {
        var winners = Ranked(round, 1).TeamId;
        foreach (var player in round.Seats.Players)
            player.RoundPoints = player.TeamId == winners ? VarloRound.DoubleWinShare : 0;
        round.Points[winners - 1] = DoubleWinBonus;
        round.Seats.GetTeamById(winners).DoubleWin = 1;
    }

    private static Player Ranked(VarloRound round, int rank) => round.Seats.Players[Array.IndexOf(round.Ranking, rank)];
}
