using Varlo.Server.Accounts;

namespace Varlo.Server.Matches;

/// <summary>
/// The answer of "modify_level.php": what each winner gains, what each loser loses, and every seat's points.
/// </summary>
internal sealed record PointInfos(bool state, int WinnerTeam, int LooserTeam, int[] NewPoints);

/// <summary>
/// A win between equals is worth 30 points, more against a stronger team and less against a weaker one. The losers
/// give up half of that, so that whoever keeps playing keeps rising.
/// </summary>
internal static class Rating
{
    private const int EvenGain = 30;
    private const int SmallestGain = 10;
    private const int LargestGain = 50;
    private const int TeamLeadForEachPoint = 100;

    public static PointInfos After(int[] teamResults, int[] seatPoints)
    {
        if (teamResults[0] == teamResults[1])
            return new PointInfos(state: true, 0, 0, seatPoints);

        var winners = teamResults[0] > teamResults[1] ? 0 : 1;
        bool Won(int seat) => seat % RoundLog.Teams == winners;

        var winnersLead = seatPoints.Select((points, seat) => Won(seat) ? points : -points).Sum();
        var gain = Math.Clamp(EvenGain - winnersLead / TeamLeadForEachPoint, SmallestGain, LargestGain);
        var loss = gain / 2;
        var newPoints = seatPoints.Select(
            (points, seat) => Won(seat) ? points + gain : Math.Max(LevelTable.LowestPoints, points - loss));
        return new PointInfos(state: true, gain, loss, [.. newPoints]);
    }
}
