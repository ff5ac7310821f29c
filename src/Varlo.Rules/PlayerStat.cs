namespace Varlo.Rules;

/// <summary>One seat's statistics over a match. The members stand in the order of its record form.</summary>
public sealed class PlayerStat
{
    public PlayerStat()
    {
    }

    public PlayerStat(Player p)
    {
        PlayerId = p.NetworkId;
        PlayerName = p.PlayerName;
        TeamId = p.TeamId;
    }

    /// <summary>The owner's network id.</summary>
    public string PlayerId { get; set; } = "";

    public string PlayerName { get; set; } = "";
    public int TeamId { get; set; }

    /// <summary>The computer played the seat in its last scored round.</summary>
    public bool IsAI { get; set; }

    public int NumberOfGames { get; set; }
    public int NumberOfGamesWon { get; set; }
    public int NumberOfRounds { get; set; }
    public int Varlos { get; set; }
    public int VarlosWon { get; set; }
    public int GVarlos { get; set; }
    public int GVarlosWon { get; set; }
    public int Bombs { get; set; }
    public int CardPoints { get; set; }
    public int ExtraPoints { get; set; }

    /// <summary>The sum of its team's round points.</summary>
    public int MatchPoints { get; set; }

    public int Doublewins { get; set; }

    /// <summary>Dragons, Phoenixes and Aces in its start hands.</summary>
    public int HighCards { get; set; }

    /// <summary>Entry r counts the rounds finished at rank r.</summary>
    public int[] RoundRanking { get; set; } = new int[Seats.Count + 1];

    /// <summary>Adds the seat's part in a scored round.</summary>
    public void TrackPlayersPerfomance(Player p, VarloRound round)
    {
        var rank = round.Ranking[p.Index];
        var won = rank == 1 ? 1 : 0;
        IsAI = p.IsAI;
        NumberOfRounds++;
        HighCards += round.StartCards[p.Index].Count(isHighCard);
        if (Bets.IsSmall(p.Bet))
            (Varlos, VarlosWon) = (Varlos + 1, VarlosWon + won);
        else if (p.Bet == Bets.GrandVarlo)
            (GVarlos, GVarlosWon) = (GVarlos + 1, GVarlosWon + won);
        ExtraPoints += Bets.Result(p.Bet, rank);
        MatchPoints += round.Points[p.TeamId - 1];
        RoundRanking[rank]++;

        if (round.IsDoubleWinOf(p))
        {
            Doublewins++;
            ExtraPoints += VarloRound.DoubleWinShare;
            CardPoints += VarloRound.DoubleWinShare;
        }
        else
        {
            CardPoints += p.RoundPoints;
        }
    }

    private static bool isHighCard(Card card) => card.Value >= CardValue.Ace;
}
