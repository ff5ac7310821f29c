/*
 * Names the situations by which the state of the action buttons is chosen. They are plain strings,
 * and some, such as NoDraw and Replay, equal a key in ButtonLabels, so the compiler cannot notice
 * when one kind is passed for the other.
 */
namespace Varlo.Game.Table;

/// <summary>The situations for which the action buttons have a state.</summary>
public static class ButtonSteps
{
    public const string GrandVarlo = "GrandVarlo";
    public const string Exchange = "Exchange";
    public const string PickExCards = "PickExCards";
    public const string MahjongWish = "MahjongWish";
    public const string DragonRecip = "DragonRecip";
    public const string StartRound = "StartRound";
    /// <summary>
    /// PlayCheck.ReplyStep returns this for no legal reply, MahjongDraw if the wish must be served,
    /// and CanDraw otherwise.
    /// </summary>
    public const string NoDraw = "NoDraw";
    public const string CanDraw = "CanDraw";
    public const string MahjongDraw = "MahjongDraw";
    public const string InitialDraw = "InitialDraw";
    public const string NotMyTurn = "NotMyTurn";
    public const string LaunchBomb = "LaunchBomb";
    public const string YesNo = "Yes/No";
    public const string Replay = "Replay";
    public const string KiDecision = "KiDecision";
    public const string NowAI = "NowAI";
    public const string Debug = "Debug";
    public const string StartDebug = "StartDebug";

    // States of the play button alone, for ActionButtons.Apply.
    public const string PlayButton = "PlayButton";
    public const string SelectButton = "SelectButton";
    public const string DeselectButton = "DeselectButton";
}
