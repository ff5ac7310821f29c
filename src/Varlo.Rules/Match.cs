namespace Varlo.Rules;

/// <summary>What is stored and uploaded about a match. The members stand in the order of its record form.</summary>
public sealed class Match
{
    public string MatchId { get; set; } = "";
    public int PointsTeam1 { get; set; }
    public int PointsTeam2 { get; set; }
    public PlayerStat[] PlayerStatistic { get; set; } = [new(), new(), new(), new()];
    public string[] PlayerNames { get; set; } = Seats.ForEach("");

    /// <summary>This device's seat.</summary>
    public int MyPlayerId { get; set; }

    /// <summary>In the order of play; the last is the running round's.</summary>
    public List<RoundInfo> RoundLogs { get; set; } = [];

    /// <summary>Starts or restores a match. The statistics stay until they are populated anew.</summary>
    public void Reset(string matchId)
    {
        MatchId = matchId;
        PointsTeam1 = 0;
        PointsTeam2 = 0;
        RoundLogs.Clear();
        PlayerNames = Seats.ForEach("");
    }

    public void PopulateMatchObj(Seats seats, Player me)
    {
        PlayerStatistic = [.. seats.Players.Select(player => new PlayerStat(player))];
        PlayerNames = [.. seats.Players.Select(player => player.PlayerName)];
        MyPlayerId = me.PlayerId;
    }
}
