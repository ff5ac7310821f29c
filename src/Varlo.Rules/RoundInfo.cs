namespace Varlo.Rules;

/// <summary>
/// The log of one round. The members stand in the order of its record form; arrays have one entry for each seat, or
/// for each team where they say so.
/// </summary>
public sealed class RoundInfo
{
    /// <summary>An empty log, to be filled from a store.</summary>
    public RoundInfo()
    {
    }

    /// <summary>The log of a round that is being dealt.</summary>
    public RoundInfo(VarloRound round)
    {
        MatchId = round.MatchId;
        RoundNumber = round.RoundNumber;
        foreach (var player in round.Seats.Players.Where(player => player.IsAI))
            AiState[player.Index] = AiStates.WholeRound;
    }

    public string MatchId { get; set; } = "";
    public int RoundNumber { get; set; }
    public string[] First8Cards { get; set; } = Seats.ForEach("");
    public string[] All14Cards { get; set; } = Seats.ForEach("");
    public string[] SentExchangeCards { get; set; } = Seats.ForEach("");
    public string[] ReceivedExchangeCards { get; set; } = Seats.ForEach("");
    public string[] StartCards { get; set; } = Seats.ForEach("");
    public string[] Category { get; set; } = Seats.ForEach("");
    public string[] Bet { get; set; } = Seats.ForEach("");

    /// <summary>Each one of <see cref="AiStates"/>.</summary>
    public string[] AiState { get; set; } = Seats.ForEach(AiStates.None);

    public int[] CardPoints { get; set; } = new int[Seats.Count];

    /// <summary>The round's points for each team.</summary>
    public int[] RoundResult { get; set; } = new int[2];

    /// <summary>
    /// For each team, the result of one call and a mark for a double win: the key of the score table's label.
    /// </summary>
    public int[] ExtraPoints { get; set; } = new int[2];

    public int[] Rank { get; set; } = Seats.ForEach(VarloRound.StillPlaying);
    public int[] Bombs { get; set; } = new int[Seats.Count];
    public List<string> TricksHistory { get; set; } = [];

    /// <summary>Copies the round as it stands. Saving it again changes nothing.</summary>
    public void SaveRoundInfo(VarloRound round, bool isReadable)
    {
        ExtraPoints = new int[2];
        foreach (var player in round.Seats.Players)
        {
            var seat = player.Index;
            SentExchangeCards[seat] = round.ExchangeCards[seat].Print(isReadable, markBomb: false, sort: false);
            ReceivedExchangeCards[seat] = round.CardsReceivedBy(player).Print(isReadable, markBomb: false, sort: false);
            Category[seat] = round.Category[seat];
            Bet[seat] = player.Bet;
            CardPoints[seat] = player.RoundPoints;
            Rank[seat] = round.Ranking[seat];

            // The score table has no label for two calls of one team, so the later seat's stands for both.
            if (Bets.Result(player.Bet, Rank[seat]) is not 0 and var result)
                ExtraPoints[player.TeamId - 1] = result;
        }

        if (round.Seats.Players.FirstOrDefault(round.IsDoubleWinOf) is { } winner)
            ExtraPoints[winner.TeamId - 1] += VarloRound.DoubleWinShare;
        RoundResult = [.. round.Points];
        TricksHistory = [.. round.TricksHistory];
    }

    public void IncreaseBombCounter(Player bomber)
    {
        Bombs[bomber.Index]++;
        bomber.Statistic.Bombs++;
    }
}
