/*
 * Brings the table through everything a stored log holds before its first trick: the first eight
 * cards with the grand calls, all fourteen, the pushed cards, and the hands after the exchange.
 * Show runs these stages in order and checks between them that the log has data for the next; if
 * not, StopAt records the step and ends the opening. Each stage builds on the hands and bets that
 * the previous one left on the shared table, so their order is fixed. Cancellation raised by
 * ReplayPace passes through uncaught.
 */
using Varlo.Game.Engine;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>Shows a stored round's deal, calls and exchange, one step at a time.</summary>
public sealed class OpeningReplay(LiveTable table, UserInput screen, GameLoop loop, ReplayPace pace, ITableCore core)
{
    private const int NamesMilliseconds = 3000;

    /// <summary>Whether the log goes on to a first trick. If not, the play step tells where it stopped.</summary>
    public async Task<bool> Show(RoundInfo log)
    {
        table.me.IsAbsent = false;
        screen.Buttons.SetButtons(ButtonSteps.Replay);
        await loop.NextFrame(table.ctDestroy);

        await ShowFirstEight(log);
        // Only index 0 is looked at, so the first entry answers for the whole table; the other
        // seats' fourteen-card strings are taken to be there too.
        if (log.Bet[0] == Bets.Unanswered || log.All14Cards[0].Length == 0)
            return await StopAt(PlaySteps.First8Cards);
        await pace.waitForNext();

        await ShowAllFourteen(log);
        if (log.SentExchangeCards[0].Length == 0)
            return await StopAt(PlaySteps.SendExchangeCards);

        await ShowExchange(log);
        if (!log.IsStarted())
            return await StopAt(PlaySteps.ReceiveExchangeCards);

        await PickUp(log);
        return log.TricksHistory.Count > 0 || await StopAt(PlaySteps.TrickByTrick);
    }

    private async Task<bool> StopAt(PlaySteps step)
    {
        table.Round.PlayStep = step;
        await pace.prematureEndOfRoundLog();
        return false;
    }

    private async Task ShowFirstEight(RoundInfo log)
    {
        var hasNames = table.Match.HasNames();
        foreach (var player in table.players)
        {
            Give(player, log.First8Cards);
            if (hasNames)
                screen.Display.SetSign(player, player.PlayerName);
        }

        if (hasNames)
            await loop.Delay(NamesMilliseconds, table.ctDestroy);

        foreach (var player in table.players)
        {
            // Just the grand call belongs to this moment, so any other logged bet starts as None.
            // PickUp brings in an early call, and TrickReplay.Lay a plain one at the player's
            // first play.
            player.Bet = log.Bet[player.Index] == Bets.GrandVarlo ? Bets.GrandVarlo : Bets.None;
            screen.Display.ShowCall(player);
        }
    }

    private async Task ShowAllFourteen(RoundInfo log)
    {
        foreach (var player in table.players)
        {
            Give(player, log.All14Cards);
            // Received cards count as known already here, although Give deals them into the hand
            // only in PickUp.
            var received = CardFunctions.cardIdsToList(log.ReceivedExchangeCards[player.Index]);
            player.UnknownCards = [.. CardFunctions.allCards.Except(player.HandCards.Cards).Except(received)];
        }

        await pace.waitForNext();
        foreach (var player in table.players.Where(player => player.Bet == Bets.None))
            screen.Display.SetSign(player, "");
    }

    private async Task ShowExchange(RoundInfo log)
    {
        table.Round.PlayStep = PlaySteps.SendExchangeCards;
        screen.Display.ShowGameObject(TableObjects.AllExchangeFields);
        foreach (var player in table.players)
            await putExchangeCards(player, log);
        await pace.waitForNext();
        await core.ExchangeCards();
        await pace.waitForNext();
    }

    private Task putExchangeCards(Player player, RoundInfo log)
    {
        var pushed = table.Round.ExchangeCards[player.Index].Generate(log.SentExchangeCards[player.Index], sort: false);
        // Checked before the hand is touched. RoundRestore catches the FormatException, logs it
        // and goes on to leave the table.
        if (pushed.Count != VarloRound.CardsExchanged)
            throw new FormatException($"Seat {player.PlayerId} pushed '{pushed.ToIds()}'.");

        player.HandCards.RemoveCards(pushed);
        screen.Layout.CollapseHandCards(player.PlayerId, player.HandCards.Cards, 0, sort: true);
        return screen.Motion.PutExchangeCards(player.PlayerId, pushed);
    }

    private async Task PickUp(RoundInfo log)
    {
        // A card still on its way to a field would stay there, for laying a hand out stops no move.
        await loop.Until(() => !screen.Cards.IsACardInMove(), table.ctDestroy);
        table.Round.PlayStep = PlaySteps.ReceiveExchangeCards;
        foreach (var player in table.players)
        {
            // The hand is dealt anew from the log, replacing whatever the exchange left in it.
            Give(player, log.StartCards);
            if (log.Bet[player.Index] == Bets.EarlyVarlo)
                player.Bet = Bets.EarlyVarlo;
            screen.Display.ShowCall(player);
        }

        screen.Display.HideGameObject(TableObjects.AllExchangeFields);
        await pace.waitForNext();
    }

    private void Give(Player player, string[] hands)
    {
        player.HandCards = CardDeck.WithBombs(CardFunctions.cardIdsToList(hands[player.Index]));
        // TrickReplay.Lay compares this count with a full hand to recognise a first play.
        player.NumberOfCards = player.HandCards.Count();
        screen.Layout.CollapseHandCards(player.PlayerId, player.HandCards.Cards, 0, sort: true);
    }
}
