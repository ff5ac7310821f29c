using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Moves cards from a hand to the table, and lets a seat without cards go out.</summary>
public sealed class CardPlay(
    LiveTable table, GameLoop loop, UserInput screen, ComputerSeats computer, DiagnosticsLog log)
{
    private const int LongestEnlargedPlay = 6;
    private const int PauseMilliseconds = 1000;

    private VarloRound Round => table.Round;

    private bool IsShown => Round.Type != VarloRoundType.SkipToRoundEnd;

    /// <summary>
    /// An unconfirmed play only looks played: nothing follows from it until it has reached every seat, so taking it
    /// back leaves this device where the others are.
    /// </summary>
    public async Task PlayCards(int playerId, List<Card> cards, bool drawIsConfirmed)
    {
        var player = table.Seats[playerId];
        if (!LiesOnTable(cards[0]))
            LayDown(player, cards, drawIsConfirmed);
        if (!drawIsConfirmed)
        {
            log.Debug2($"This client plays {cards.Sorted().ToSingle()}");
            return;
        }

        player.HandCards.RemoveCards(cards);
        player.NumberOfCards = player.HandCards.Count();
        foreach (var seat in table.players)
            seat.UnknownCards.RemoveCards(cards);
        if (player.NumberOfCards == 0)
            PlayerGoesOut(player, cards);
        if (IsShown && Round.RoundIsFinished)
            await loop.Delay(PauseMilliseconds, table.ctDestroy);
        if (IsShown && table.UserResponse.ReplayAuto)
            await loop.Delay(PauseMilliseconds, table.ctDestroy);
    }

    /// <summary>Returns to the own hand what was laid down but has not become a play.</summary>
    public void TakeBackUnplayedCards(List<Card> except)
    {
        var me = table.me;
        var unplayed = me.HandCards.Cards.Except(except).Where(LiesOnTable).ToList();
        if (unplayed.Count == 0)
            return;
        log.Debug2($"This player takes {unplayed.ToSingle()} back onto his hand", LogLevel.Warning);
        screen.Layout.CollapseHandCards(me.PlayerId, me.HandCards.Cards, 0, sort: true);
    }

    /// <summary>A player who is out may watch with all hands open, once no choice is theirs any more.</summary>
    public void OpenCardsIfOut()
    {
        if (table.me.NumberOfCards > 0)
            return;
        table.PlayWithOpenCards = true;
        screen.Layout.SortAndDisplayHandCards();
    }

    private void LayDown(Player player, List<Card> cards, bool drawIsConfirmed)
    {
        var rest = player.HandCards.Cards.Except(cards).ToList();
        if (player != table.me && !table.PlayWithOpenCards && Round.Type == VarloRoundType.Regular)
        {
            // Drawn from the middle of a closed hand, or their places would tell what else it holds.
            var half = rest.Count / 2;
            screen.Layout.CollapseHandCards(
                player.PlayerId, [.. rest[..half], .. cards, .. rest[half..]], 0, sort: false);
        }

        screen.Cards.ChangeCardTags(cards, CardTags.Played);
        if (!IsShown)
            return;
        var size = cards.Count > LongestEnlargedPlay || cards.IsBomb() ? 1 : screen.Layout.EnlargeFactor;
        screen.Layout.ArrangeDrawOnTable(
            player, cards, table.Trick.CountPlayersDraws(player.PlayerId, drawIsConfirmed), size);
        screen.Layout.CollapseHandCards(player.PlayerId, rest, 0, sort: true);
    }

    private void PlayerGoesOut(Player finisher, List<Card> lastPlay)
    {
        // A seat that went out stays in the turn order until its last play is beaten or taken;
        // otherwise the turn could never come back to the trick's owner.
        finisher.NumberOfCards = lastPlay.Contains(Card.Dog) ? 0 : Player.StillOwnsTrick;
        Round.Ranking[finisher.Index] = Seats.Count - --Round.NumberOfPlayers;
        log.Debug2($"Player {finisher.PlayerId} goes out");
        screen.Rings.Hide(finisher.TablePosition);
        if (finisher == table.me && !lastPlay.Contains(Card.Mahjong) && !lastPlay.Contains(Card.Dragon))
            OpenCardsIfOut();
        if (Round.Type == VarloRoundType.Regular && screen.Buttons.Varlo.Tag == ButtonTags.Varlo)
            screen.Buttons.Varlo.Interactable = false;

        var isDoubleWin = Round.IsDoubleWinOf(finisher);
        Round.RoundIsFinished = isDoubleWin || Round.NumberOfPlayers == 1;
        if (isDoubleWin)
            log.Debug2($"Player {finisher.PlayerId} goes out\nDoublewin Team {finisher.TeamId}");
        else if (!Round.RoundIsFinished)
            AnnounceFinish(finisher);

        computer.AdjustRoundFlagsAtEnd(finisher);
        computer.AdjustRoleForEachAI(RoundEvent.PlayerGoesOut, finisher.PlayerId);
    }

    private void AnnounceFinish(Player finisher)
    {
        if (table.singleplayerMode && finisher == table.me)
            screen.Tooltips.Show(Tips.YouFinish);
        else
            screen.Tooltips.Show(Tips.PlayerFinishs, finisher.PlayerName);
    }

    private bool LiesOnTable(Card card) => screen.Cards[card].Tag == CardTags.Played;
}
