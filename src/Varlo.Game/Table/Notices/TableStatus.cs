/*
 * Polls the round and the trick and writes what changed to the table view. UserInput calls Refresh
 * on a timer once the table is seated; each pass follows the trick first, then updates the four
 * seats, the prompt and the exchange fields. The fields of this class remember what the last pass
 * saw, so passes are noticed by comparing two refreshes, and the play to beat and the prompt are
 * rewritten only on a change.
 */
using Varlo.Game.Engine;
using Varlo.Platform.Drawing;
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>
/// Keeps the plates, the play to beat and the prompt in line with the round, which never has to tell them.
/// </summary>
internal sealed class TableStatus(LiveTable table, TableView view, CardObjects cards, StringTable texts)
{
    public const int RefreshMilliseconds = 50;

    /// <summary>
    /// Indexed by Player.Index, while the view's seats are indexed by TablePosition; ShowSeat maps
    /// one to the other.
    /// </summary>
    private readonly bool[] hasPassed = new bool[Seats.Count];
    private Card? toBeat;
    private Player? onTurn;
    private string? prompt;

    private VarloRound Round => table.Round;

    private bool IsAsked => Round.hasWaitFlag(WaitFor.UserInput);

    /// <summary>
    /// Both bounds are exclusive, so this covers just the steps between waiting for cards and the
    /// first trick. PromptKey uses it to tell an online player who is not being asked to wait.
    /// </summary>
    private bool IsAheadOfTheOthers =>
        !table.singleplayerMode && Round.PlayStep is > PlaySteps.WaitForCards and < PlaySteps.TrickByTrick;

    public void Refresh()
    {
        // This must run before ShowSeat, which reads the pass flags that it sets and clears.
        FollowTheTrick();
        for (var i = 0; i < Seats.Count; i++)
            ShowSeat(table.players[i]);
        ShowPrompt();
        // The own exchange fields light up only while the push is being asked for and a card is
        // selected.
        var inviting = IsAsked && Round.PlayStep == PlaySteps.SendExchangeCards
            && cards.TaggedObjectToCard(CardTags.Selected) is not null;
        for (var i = 0; i < VarloRound.CardsExchanged; i++)
            view.Seats[0].Fields[i].Invite(inviting);
    }

    private void FollowTheTrick()
    {
        // The first card stands for the whole play, and counts only once it is tagged as played;
        // until then there is nothing to beat.
        var top = table.Trick.Challenge is [var first, ..] && cards[first].Tag == CardTags.Played ? first : null;
        if (top != toBeat)
        {
            toBeat = top;
            // A new play, or an empty table, wipes the earlier passes. This comes before the check
            // below, so that a pass noticed in the same refresh is kept.
            Array.Clear(hasPassed);
            // Played cards outside the current challenge are marked as beaten; with nothing to
            // beat, the mark is taken off all of them.
            foreach (var card in cards.TaggedObjectsToList(CardTags.Played))
                cards[card].IsBeaten = top is not null && !table.Trick.Challenge.Contains(card);
            var play = top is null ? null : PlayName.Of(table.Trick.Challenge, table.Trick.CombinationValue, texts);
            view.Centre.ShowToBeat(play);
        }

        // The turn has moved on and the same cards are still to beat. The own pass needs no sign.
        var turnMovedOn = onTurn != table.Trick.CurrentPlayer
            && Round.PlayStep is PlaySteps.TrickByTrick or PlaySteps.Dragon;
        // The player who has just played owns the trick, so losing the turn is no pass for that
        // player.
        if (turnMovedOn && top is not null && onTurn is { } before && before != table.Trick.Owner && before != table.me)
            hasPassed[before.Index] = true;
        // Stored last, because the comparison above needs the player from the previous refresh.
        onTurn = table.Trick.CurrentPlayer;
    }

    private void ShowSeat(Player player)
    {
        var seat = view.Seats[(int)player.TablePosition];
        var rank = Round.Ranking[player.Index];
        var held = cards.LaidOut(player.TablePosition);
        // A rank becomes a place only when no cards are laid out for the seat any more; in every
        // other case the plate gets 0.
        var place = held == 0 && rank < VarloRound.StillPlaying ? rank : 0;

        // A stored single-player match names its seats by their keys.
        var isReplay = Round.Type == VarloRoundType.Replay;
        var name = isReplay ? Tips.tips.Translate(player.PlayerName, table.LngIndex) : player.PlayerName;
        seat.Plate.Show(new SeatState(name, held, place, player.IsAI, player.IsAbsent, seat.Ring.Amount > 0));
        if (seat.Passed.Visible != hasPassed[player.Index])
            seat.Passed.Text = hasPassed[player.Index] ? texts["TablePassed"] : "";

        // A replay writes the names where the calls go, but the plates show them already.
        if (isReplay && seat.Call.Text == player.PlayerName && player.Bet is Bets.None or Bets.Unanswered)
            seat.Call.Text = "";
    }

    private void ShowPrompt()
    {
        var key = PromptKey();
        if (key == prompt)
            return;
        prompt = key;
        view.Bar.Prompt.Text = key is null ? "" : texts[key];
        view.Bar.Prompt.Color = IsAsked ? Theme.Accent : Theme.Muted;
    }

    /// <summary>
    /// The order decides: absence hides every other prompt, and giving back is tested before
    /// IsAsked, so it shows even when no input is awaited. A null key empties the line.
    /// </summary>
    private string? PromptKey() =>
        Round.Type != VarloRoundType.Regular ? null
        : table.me.IsAbsent ? "PromptAway"
        : Round.PlayStep == PlaySteps.Stealing ? "PromptGiveBack"
        : !IsAsked ? (IsAheadOfTheOthers ? "PromptWait" : null)
        : Round.CurrentButtonState switch
        {
            ButtonSteps.GrandVarlo => "PromptGrandCall",
            ButtonSteps.Exchange => "PromptPush",
            ButtonSteps.PickExCards => "PromptPickUp",
            ButtonSteps.InitialDraw => "PromptLead",
            ButtonSteps.CanDraw => "PromptBeat",
            ButtonSteps.MahjongDraw => "PromptServeWish",
            ButtonSteps.NoDraw => "PromptNoPlay",
            ButtonSteps.MahjongWish => "PromptWish",
            ButtonSteps.DragonRecip => "PromptDragon",
            ButtonSteps.LaunchBomb => "PromptBomb",
            _ => null,
        };
}
