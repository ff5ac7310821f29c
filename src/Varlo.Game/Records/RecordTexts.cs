/*
 * Names the keys under which callers look up texts, as DebugRestart does with device.Texts, so
 * each value has to match its string table entry exactly.
 */
namespace Varlo.Game.Records;

/// <summary>The string table's keys for scores, results and replays.</summary>
internal static class RecordTexts
{
    public const string OwnTeam = "ScoreOwnTeam";
    public const string OtherTeam = "ScoreOtherTeam";
    public const string FinalScore = "FinalScore";
    public const string TapToReplay = "TapToReplay";
    public const string NextGame = "NextGame";
    public const string LeaveResults = "LeaveResults";
    public const string CloseRating = "CloseRating";
    public const string ReplayGameover = "ReplayGameover";
    /// <summary>
    /// From here on several values read like finished English but are keys all the same, so
    /// rewording one changes which entry is looked up.
    /// </summary>
    public const string TeamWon = "Your team has won";
    public const string TeamLost = "Your team has lost";
    public const string PointsWon = "You won x points";
    public const string PointsLost = "You lost x points";
    public const string PointsToCome = "PointsToCome";
    public const string NotCounted = "NotCounted";
    public const string Level = "Level x";
    public const string ReplayRound = "Replay Round";
    public const string DebugQuestion = "DebugQuestion";
}
