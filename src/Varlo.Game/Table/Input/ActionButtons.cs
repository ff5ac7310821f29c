using Varlo.Game.Engine;
using Varlo.Platform.Controls;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Keeps the pass, bet, play and bomb buttons in the state that the round's step asks for.</summary>
public sealed class ActionButtons(LiveTable table, ActionBar bar, ITableLink link)
{
    public Button Play => bar.Play;

    public Button Pass => bar.Pass;

    public Button Varlo => bar.Varlo;

    /// <summary>
    /// Counts the settings, so that work which has waited can tell whether the buttons have moved on.
    /// </summary>
    internal int Revision { get; private set; }

    /// <summary>
    /// Sets the buttons of one of the <see cref="ButtonSteps"/>, unless the computer plays for the own seat.
    /// </summary>
    public void SetButtons(string step)
    {
        if (!table.IsSeated || !table.me.IsAbsent)
            Show(step);
    }

    /// <summary>Gives the play button one of its single states.</summary>
    public void Apply(string playButtonState) => SetButton(Play, ButtonState.OfPlayButton[playButtonState]);

    /// <param name="tag">Empty for the button's own name in lower case.</param>
    public void SetButton(Button button, string label, string tag, bool interactable)
    {
        Revision++;
        button.Text = ButtonLabels.labels.Translate(label, table.LngIndex);
        button.Tag = tag.Length > 0 ? tag : button.Name.ToLowerInvariant();
        button.Interactable = interactable;
        button.Style = StyleOf(button);
    }

    /// <summary>
    /// The bet button checks the computer's proposal only at a question that shows one. Anywhere else a check would
    /// put Yes and No in place of the question's own answers, so the button is the call button there.
    /// </summary>
    public void OfferCheck(bool hasProposal)
    {
        if (hasProposal)
            SetButton(Varlo, ButtonState.OfSteps[ButtonSteps.KiDecision].Varlo!);
        else if (Varlo.Tag == ButtonTags.Debug)
            SetButton(Varlo, ButtonLabels.Varlo, ButtonTags.Varlo, CallAction.MayCall(table));
    }

    public void displayBombButton(bool hasBomb, bool allowBomb)
    {
        if (!table.RestoreRoundForReplay)
            (bar.Bomb.Visible, bar.Bomb.Interactable) = (hasBomb, allowBomb);
    }

    /// <summary>
    /// Shows the bomb button if the own hand holds a bomb. While the computer plays for the player, the hand is its
    /// own, and the button waits for the seat to be taken back.
    /// </summary>
    public void DisplayOwnBombs(bool allowBomb) =>
        displayBombButton(table.me.HandCards.Bombs.Count > 0, allowBomb && !table.me.IsAbsent);

    /// <summary>Undoes what a selection or a press has done to the buttons of the step.</summary>
    internal void Restore()
    {
        if (table.Round.CurrentButtonState.Length > 0)
            SetButtons(table.Round.CurrentButtonState);
    }

    internal void Show(string step)
    {
        table.Round.CurrentButtonState = step;
        if (!ButtonState.OfSteps.TryGetValue(step, out var states))
        {
            link.Log($"Undefined buttonState 'pass_{step}'", Severity.Error);
            link.Log($"Undefined buttonState 'play_{step}'", Severity.Error);
            return;
        }

        SetButton(Pass, states.Pass);
        SetButton(Play, states.Play);
        if (states.Varlo is { } varlo)
            SetButton(Varlo, varlo);
    }

    private void SetButton(Button button, ButtonState state) =>
        SetButton(button, state.Label, state.Tag, state.Interactable);

    /// <summary>The accent goes to whatever moves the round on.</summary>
    private ButtonStyle StyleOf(Button button) => button.Tag switch
    {
        ButtonTags.Varlo => TableLook.CallButton,
        ButtonTags.Pass when table.Round.CurrentButtonState == ButtonSteps.NoDraw => ButtonStyle.Primary,
        ButtonTags.Next or ButtonTags.Dragon or ButtonTags.StopAi => ButtonStyle.Primary,
        ButtonTags.Select or ButtonTags.Deselect => ButtonStyle.Secondary,
        _ => button == Play ? ButtonStyle.Primary : ButtonStyle.Secondary,
    };
}
