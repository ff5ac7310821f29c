/*
 * Holds two fixed tables that turn the name of a step into what the buttons say, do and allow.
 * ActionButtons.Show looks a step up in the first table and copies its states onto the pass and
 * play buttons, and onto the bet button where the step has a state for it. ActionButtons.Apply
 * uses the second table to change the play button alone. The click handlers act on the tag and not
 * on the label, so the two must be chosen together: both Dragon buttons share one tag, and the
 * handler of each button picks its own opponent. The states are only starting values, since
 * handlers later switch the buttons themselves on and off.
 */
using System.Collections.Frozen;

namespace Varlo.Game.Table;

/// <summary>What an action button says, what it does, and whether it can be pressed.</summary>
/// <param name="Label">One of <see cref="ButtonLabels"/>, or a plain text.</param>
public sealed record ButtonState(string Label, string Tag, bool Interactable)
{
    /// <summary>
    /// A step that is missing here makes ActionButtons.Show log two errors and leave the buttons as
    /// they are, although the round already carries the new step's name. Steps without a bet state
    /// rely on the caller: after NowAI, showing NotMyTurn would leave the StopAi button standing,
    /// so Absence.TakeSeatBack sets the bet button itself. A key entered twice would silently take
    /// the later value.
    /// </summary>
    public static FrozenDictionary<string, StepButtons> OfSteps { get; } = new Dictionary<string, StepButtons>
    {
        [ButtonSteps.GrandVarlo] = new(
            Pass: On(ButtonLabels.Next, ButtonTags.Next),
            Play: Off(ButtonLabels.Play, ButtonTags.Play),
            Varlo: On(ButtonLabels.GrandVarlo, ButtonTags.Varlo)),
        [ButtonSteps.Exchange] = new(
            Pass: Off(ButtonLabels.Pass, ButtonTags.Pass),
            Play: Off(ButtonLabels.Exchange, ButtonTags.ConfirmExchange),
            Varlo: On(ButtonLabels.Varlo, ButtonTags.Varlo)),
        [ButtonSteps.PickExCards] = new(
            Pass: Off(ButtonLabels.Pass, ButtonTags.Pass),
            Play: On(ButtonLabels.StartRound, ButtonTags.StartRound)),
        [ButtonSteps.MahjongWish] = new(
            Pass: Off(ButtonLabels.Pass, ButtonTags.Pass),
            Play: On(ButtonLabels.Confirm, ButtonTags.Mahjong)),
        [ButtonSteps.DragonRecip] = new(
            Pass: On(ButtonLabels.Left, ButtonTags.Dragon),
            Play: On(ButtonLabels.Right, ButtonTags.Dragon)),
        [ButtonSteps.StartRound] = new(
            Pass: Off(ButtonLabels.Pass, ButtonTags.Pass),
            Play: Off(ButtonLabels.Play, ButtonTags.Play)),
        [ButtonSteps.NoDraw] = new(
            Pass: On(ButtonLabels.Pass, ButtonTags.Pass),
            Play: Off(ButtonLabels.NoDraw, ButtonTags.Play)),
        [ButtonSteps.CanDraw] = new(
            Pass: On(ButtonLabels.Pass, ButtonTags.Pass),
            Play: On(ButtonLabels.Select, ButtonTags.Select)),
        [ButtonSteps.MahjongDraw] = new(
            Pass: Off(ButtonLabels.Pass, ButtonTags.Pass),
            Play: On(ButtonLabels.Select, ButtonTags.Select)),
        [ButtonSteps.InitialDraw] = new(
            Pass: Off(ButtonLabels.Pass, ButtonTags.Pass),
            Play: On(ButtonLabels.Select, ButtonTags.Select)),
        [ButtonSteps.NotMyTurn] = new(
            Pass: Off(ButtonLabels.Pass, ButtonTags.Pass),
            Play: Off(ButtonLabels.Play, ButtonTags.Play)),
        [ButtonSteps.LaunchBomb] = new(
            Pass: Off(ButtonLabels.Pass, ButtonTags.Pass),
            Play: Off(ButtonLabels.Bomb, ButtonTags.ConfirmBomb)),
        [ButtonSteps.YesNo] = new(
            Pass: On(ButtonLabels.No, ButtonTags.NoDebug),
            Play: On(ButtonLabels.Yes, ButtonTags.Debug)),
        [ButtonSteps.Replay] = new(
            Pass: On(ButtonLabels.Exit, ButtonTags.ExitReplay),
            Play: On(ButtonLabels.Next, ButtonTags.ReplayNext),
            Varlo: On("Autoplay", ButtonTags.Replay)),
        [ButtonSteps.KiDecision] = new(
            Pass: On(ButtonLabels.Exit, ButtonTags.KiExit),
            Play: On(ButtonLabels.Play, ButtonTags.Play),
            Varlo: On("Debug", ButtonTags.Debug)),
        [ButtonSteps.NowAI] = new(
            Pass: Off(ButtonLabels.Pass, ButtonTags.Pass),
            Play: Off(ButtonLabels.Play, ButtonTags.Play),
            Varlo: On(ButtonLabels.StopAI, ButtonTags.StopAi)),
        [ButtonSteps.Debug] = new(
            Pass: On(ButtonLabels.Exit, ButtonTags.ExitReplay),
            Play: On(ButtonLabels.Pause, ButtonTags.Replay),
            Varlo: Off("DebugMode", ButtonTags.Varlo)),
        [ButtonSteps.StartDebug] = new(
            Pass: On("Debug", ButtonTags.Debug),
            Play: On(ButtonLabels.NextRound, ButtonTags.ExitReplay),
            Varlo: Off("DebugMode", ButtonTags.Varlo)),
    }.ToFrozenDictionary();

    /// <summary>
    /// These are read without a fallback, so an unknown name throws. Applying one does not change
    /// the round's current step, so a restore undoes it: in CanDraw, a fitting selection turns
    /// Select into Play, and lowering the cards brings Select back.
    /// </summary>
    public static FrozenDictionary<string, ButtonState> OfPlayButton { get; } = new Dictionary<string, ButtonState>
    {
        [ButtonSteps.PlayButton] = On(ButtonLabels.Play, ButtonTags.Play),
        [ButtonSteps.SelectButton] = On(ButtonLabels.Select, ButtonTags.Select),
        [ButtonSteps.DeselectButton] = On(ButtonLabels.Deselect, ButtonTags.Deselect),
    }.ToFrozenDictionary();

    private static ButtonState On(string label, string tag) => new(label, tag, true);

    /// <summary>
    /// The tag counts even while the button is off, because some code only switches it on later:
    /// Exchange starts with ConfirmExchange disabled, and ExchangeChoice.readyForExchange enables
    /// it without touching the tag.
    /// </summary>
    private static ButtonState Off(string label, string tag) => new(label, tag, false);
}

/// <summary>The buttons of one step. Without a state of its own the bet button keeps what it had.</summary>
public sealed record StepButtons(ButtonState Pass, ButtonState Play, ButtonState? Varlo = null);
