/*
 * Holds the strings that tell a press handler what to do, so one button can change its meaning by
 * getting another tag.
 */
namespace Varlo.Game.Table;

/// <summary>What a press on an action button does: the tag decides, not the button.</summary>
public static class ButtonTags
{
    /// <summary>
    /// PlayHint sets this together with ButtonLabels.Play; "play" and "Play" differ in case, so tag
    /// and label cannot stand in for each other.
    /// </summary>
    public const string Play = "play";
    public const string Pass = "pass";
    public const string Varlo = "varlo";
    public const string Next = "next";
    public const string Select = "select";
    public const string Deselect = "deselect";
    public const string ConfirmExchange = "confirm_ex";
    public const string StartRound = "start_round";
    public const string Mahjong = "mahjong";
    public const string Dragon = "dragon";
    public const string ConfirmBomb = "confirm_bomb";
    public const string StopAi = "stop_ai";
    public const string Replay = "replay";
    public const string ReplayNext = "replay_next";
    public const string ExitReplay = "exit_replay";
    public const string Debug = "debug";
    public const string NoDebug = "no_debug";
    public const string KiExit = "ki_exit";
}
