/*
 * Sorts presses into single taps on a node, which act on the touched card or exchange field, and
 * double taps on the bare felt, which propose a play or lower the selection. OnPress makes that
 * split and starts the chosen task on the game loop. For cards, the tag decides the action, so a
 * card whose tag is out of date would be treated as lying somewhere else.
 */
using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Turns presses on cards, fields and the bare felt into what they mean at this step of the round.</summary>
internal sealed class TableTouch(
    GameLoop loop,
    LiveTable table,
    HandSelection selection,
    PlayHint hint,
    ExchangeChoice exchange,
    OpenCardMoves openCards,
    TooltipSystem tooltips)
{
    /// <summary>A press within this time of the last one is a double tap.</summary>
    private static readonly TimeSpan catchTime = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Starts one catch time in the past: at an elapsed time of 0 the difference is 250 ms, which
    /// is not below the limit, so the first press counts as single.
    /// </summary>
    private TimeSpan lastClickTime = -catchTime;

    /// <summary>
    /// Controls and dialogs stop the pointer themselves, so a press on them reaches neither card nor felt.
    /// </summary>
    public void OnPress(Press press)
    {
        // Compared before lastClickTime is overwritten. Each press restarts the window, so of
        // presses at 1000, 1200 and 1400 ms the second and third are both double taps.
        var isDoubleTap = press.Fingers > 1 || loop.Elapsed - lastClickTime < catchTime;
        lastClickTime = loop.Elapsed;
        if (!table.IsSeated)
            return;

        // A double tap on a node and a single tap on the felt match neither branch and do nothing.
        if (!isDoubleTap && press.Hit is { } hit)
            loop.Start(() => Hit(hit));
        else if (isDoubleTap && press.Hit is null && IsOwnMove())
            loop.Start(ProposeOrLower);
    }

    private Task ProposeOrLower() =>
        selection.Cards.Count == 0 ? hint.GetDrawTip() : selection.DeselectCards(setButtons: true);

    private bool IsOwnMove() =>
        table.Round is { PlayStep: PlaySteps.TrickByTrick, Type: VarloRoundType.Regular }
        && table.Trick.CurrentPlayer == table.me && !table.me.IsAbsent && table.me.HandCards.Count() > 0;

    private Task Hit(Node touched) => touched switch
    {
        ExchangeField field => exchange.MoveToExchangeField(field),
        SwapCard { Tag: CardTags.OwnHand or CardTags.Selected } card => table.Round.PlayStep == PlaySteps.Stealing
            ? openCards.ReplaceStolenCard(card.Card)
            : selection.onClickHandCard(card),
        SwapCard { Tag: CardTags.LeftHand } card => HitOtherHand(card.Card, table.me.LeftOpponentId),
        SwapCard { Tag: CardTags.TopHand } card => HitOtherHand(card.Card, table.me.PartnerId),
        SwapCard { Tag: CardTags.RightHand } card => HitOtherHand(card.Card, table.me.RightOpponentId),
        SwapCard { Tag: CardTags.SendLeft or CardTags.SendPartner or CardTags.SendRight } card =>
            exchange.ReplaceExchangeChoice(card),
        _ => Task.CompletedTask,
    };

    private Task HitOtherHand(Card card, int ownerId)
    {
        // Player ids start at 1 and the list at 0, so id 3 is found at index 2.
        var owner = table.players[ownerId - 1];
        var level = table.RestoreRoundForReplay ? "" : owner.IsAI ? " [AI]" : $" Lvl. {owner.Level}";
        var title = owner.PlayerName + level;
        var playsOpenly = table.PlayWithOpenCards && !table.RestoreRoundForReplay;
        // In a regular round the card count is shown unless open cards are in play and the own
        // hand still has cards. Only then do the next branches allow taking a card before
        // TrickByTrick, or show the role from that step on. The comparison with TrickByTrick
        // depends on the order of the PlaySteps values.
        if (table.Round.Type == VarloRoundType.Regular && !(playsOpenly && table.me.HandCards.Count() > 0))
            tooltips.Show(Tips.CardCount, owner.HandCards.Count(), title);
        else if (playsOpenly && table.Round.PlayStep < PlaySteps.TrickByTrick)
            return openCards.StealHandCard(card, ownerId);
        else if (playsOpenly)
            tooltips.Show($"{owner.Role} / StrongOpponent is {owner.StrongOpponentId}");
        else if (table.Round.Type == VarloRoundType.Replay)
            tooltips.Show(title);
        return Task.CompletedTask;
    }
}
