/*
 * Plays the bottom seat of the real game by looking and clicking. PlayUntil checks its condition
 * and otherwise has Move look at the window once, press the button that is lit, or push a card
 * while the log says that the exchange is on. The view and geometry built here serve to tell where
 * things are on the screen.
 */
using System.Numerics;
using Varlo.Game.Table;
using Varlo.Platform.Controls;
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Desktop.Tests;

/// <summary>Plays in a real window as a newcomer would: by what lights up.</summary>
internal sealed class TablePlayer
{
    /// <summary>Longer than a double tap and than the move of a card.</summary>
    private const int PauseMilliseconds = 400;

    private readonly RunningGame game;
    private readonly TableGeometry geometry = new(DeviceInfo.initalize());
    private readonly TableView view;

    public TablePlayer(RunningGame game, StringTable texts) =>
        (this.game, view) = (game, new TableView(texts, geometry));

    private Vector2 Hand => geometry.HandCentre(TablePosition.Bottom);

    /// <summary>
    /// The latest step counts, so the text after the last marker is read; without a marker that is
    /// the whole log.
    /// </summary>
    private bool IsPushing => game.Log.Split("PlayStep = ")[^1]
        .StartsWith(nameof(PlaySteps.SendExchangeCards), StringComparison.Ordinal);

    public void WaitForGrandCall() => game.WaitFor(view.Bar.Pass, ButtonStyle.Primary);

    public bool SeesOwnPlay()
    {
        using var sight = game.Look();
        return !sight.IsFelt(geometry.PlayCentre(TablePosition.Bottom));
    }

    public void PlayUntil(Func<bool> condition, string what) => game.WaitUntil(
        () =>
        {
            // Checked before each move, so that no click follows once it holds.
            if (condition())
                return true;
            Move();
            return false;
        },
        what);

    public void Move()
    {
        var (play, pass) = (view.Bar.Play, view.Bar.Pass);
        using var sight = game.Look();
        if (sight.Shows(play, ButtonStyle.Primary) || sight.Shows(play, ButtonStyle.Secondary))
            game.Click(play.ScreenPosition);
        else if (sight.Shows(pass, ButtonStyle.Primary))
            game.Click(pass.ScreenPosition);
        else if (IsPushing)
            game.Click(NextPush(sight));
        Thread.Sleep(PauseMilliseconds);
    }

    /// <summary>The middle card of the hand and, once that is raised, an empty field.</summary>
    private Vector2 NextPush(Sight sight)
    {
        // Half the card's height plus half the raise is the middle of the strip that a raised card
        // newly covers: with 174 and 40, the strip runs from 87 to 127 and the point is at 107.
        var isRaised = !sight.IsFelt(Hand + new Vector2(0, (geometry.Card.CardHeight + geometry.Raise) / 2));
        var empty = view.Seats[(int)TablePosition.Bottom].Fields
            .FirstOrDefault(field => sight.IsFelt(field.ToScreen(field.Size * 0.3f)));
        return isRaised && empty is not null ? empty.ScreenPosition : Hand;
    }
}
