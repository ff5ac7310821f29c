namespace Varlo.Game.Records;

/// <summary>One team's share of a match. The results stay empty until the match is complete.</summary>
public sealed record GameInfo
{
    public string MatchId { get; init; } = "";
    public int SinglePlayer { get; init; }
    public int Team { get; init; }
    public string Player1 { get; init; } = "";
    public string Player2 { get; init; } = "";
    public int Complete { get; init; }
    public int Winner { get; init; }
    public int TeamPoints { get; init; }
    public int Rounds { get; init; }
    public int Varlos { get; init; }
    public int VarlosWon { get; init; }
    public int GVarlos { get; init; }
    public int GVarlosWon { get; init; }
    public int Doublewins { get; init; }
    public int Bombs { get; init; }
    public int Bonus { get; init; }
}

/// <summary>One seat's share of a round. <see cref="PlayerNr"/> counts from 0.</summary>
public sealed record RoundPlayerInfo
{
    public long MatchId { get; init; }
    public int RoundNr { get; init; }
    public int PlayerNr { get; init; }
    public string Bet { get; init; } = "";
    public int Rank { get; init; }
    public int CardPoints { get; init; }
    public int ExtraPoints { get; init; }
    public int RoundResult { get; init; }
    public string First8Cards { get; init; } = "";
    public string All14Cards { get; init; } = "";
    public string SentExchangeCards { get; init; } = "";
    public string ReceivedExchangeCards { get; init; } = "";
    public string StartCards { get; init; } = "";
    public string Category { get; init; } = "";
    public int Bombs { get; init; }
}

/// <summary>The three fields of one line of a round's trick history.</summary>
public sealed record TrickInfo
{
    public long MatchId { get; init; }
    public int RoundNr { get; init; }
    public int TrickNr { get; init; }
    public string Combination { get; init; } = "";
    public string Participants { get; init; } = "";
    public string Draws { get; init; } = "";
}

/// <summary>A seat's totals over all complete matches. <see cref="PlayerNr"/> counts from 1.</summary>
public sealed record SinglePlayerStat
{
    public int PlayerNr { get; init; }
    public int Matches { get; init; }
    public int MatchesWon { get; init; }
    public int Varlos { get; init; }
    public int VarlosWon { get; init; }
    public int GVarlos { get; init; }
    public int GVarlosWon { get; init; }
    public int Doublewins { get; init; }
    public int CardPoints { get; init; }
    public int ExtraPoints { get; init; }
    public int Bombs { get; init; }
    public int Rank1 { get; init; }
    public int Rank2 { get; init; }
    public int Rank3 { get; init; }
    public int Rank4 { get; init; }
}
