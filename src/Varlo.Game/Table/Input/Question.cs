using Varlo.Game.Engine;
using Varlo.Platform.Controls;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>The engine's wait for the local player, and the one way to end it.</summary>
public sealed class Question(GameLoop loop, LiveTable table, ActionButtons buttons, TurnRings rings)
{
    public bool IsOpen => table.Round.hasWaitFlag(WaitFor.UserInput);

    public bool IsOwnTurn => table.Trick.CurrentPlayer == table.me;

    public PlayCheck Check => table.CheckOf(table.me);

    /// <summary>
    /// Whether a press can be taken as the answer. One that comes before its question would leave the player without a
    /// button, so the button is offered again when the question is put.
    /// </summary>
    public bool Takes(Button pressed)
    {
        if (CanBeAnswered())
            return true;

        var revision = buttons.Revision;
        loop.Start(async () =>
        {
            await loop.Until(() => buttons.Revision != revision || CanBeAnswered(), table.ctDestroy);
            pressed.Interactable |= buttons.Revision == revision;
        });
        return false;
    }

    /// <summary>Hands what has been written into the response over to the engine.</summary>
    public void Release(bool pass)
    {
        table.UserResponse.Pass = pass;
        table.Round.clearWaitFlag(WaitFor.UserInput);
        rings.HideAll();
    }

    public void Answer(Button pressed, bool pass)
    {
        if (Takes(pressed))
            Release(pass);
    }

    // While a card taken from another hand has not been made up for, the round cannot go on.
    private bool CanBeAnswered() => IsOpen && table.Round.PlayStep != PlaySteps.Stealing;
}
