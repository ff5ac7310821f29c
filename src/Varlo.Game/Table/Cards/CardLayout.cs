/*
 * Works out where each card of a hand or a play belongs and sends it there. TableGeometry gives
 * the places and the common angle; this class adds the depth, where a lower value lies in front.
 * CollapseHandCards and ArrangeDrawOnTable both pass their cards through InReadingOrder and on to
 * CardMotion, except that a hand given 0 milliseconds is placed directly. Player ids start at 1,
 * so table.players is read at id - 1.
 */
using System.Numerics;
using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Lays hands out as fans and plays as rows. The cards move on after a call has returned.</summary>
public sealed class CardLayout(
    GameLoop loop, LiveTable table, TableGeometry geometry, CardObjects cards, CardMotion motion)
{
    /// <summary>
    /// CardMotion subtracts this from a card's depth on the way to a pile, which keeps the order
    /// within the trick: 98 becomes -2 and 97 becomes -3.
    /// </summary>
    internal const float FirstDepth = 100;

    private const float PlayDepthStep = 0.01f;

    public float EnlargeFactor => geometry.Card.EnlargeFactor;

    /// <summary>Each play of a trick lies over the ones before it.</summary>
    private float PlayDepth => FirstDepth - table.Trick.Participants.Length;

    /// <summary>
    /// The size factor counts only for plays; a hand's place is given at depth 0.
    /// </summary>
    public Vector3 GetPositionOfFirstCard(
        int playerId, IReadOnlyList<Card> row, bool playcard, out int degree, float sizeFactor)
    {
        var seat = table.players[playerId - 1].TablePosition;
        var places = playcard ? geometry.Play(seat, row.Count, sizeFactor) : geometry.Hand(seat, row.Count);
        degree = places.Degree;
        return new Vector3(places.First, playcard ? PlayDepth : 0);
    }

    /// <param name="animatedMilliSeconds">0 puts the cards down at once.</param>
    public void CollapseHandCards(int playerId, IReadOnlyList<Card> hand, int animatedMilliSeconds, bool sort)
    {
        // Leaves tags, looks and places untouched when the round is being skipped.
        if (table.Round.Type == VarloRoundType.SkipToRoundEnd)
            return;

        var holder = table.players[playerId - 1];
        var row = geometry.Hand(holder.TablePosition, hand.Count);
        cards.NoteFan(holder.TablePosition, hand.Count);
        // The unsorted hand is copied because InReadingOrder may reverse its list in place.
        var ordered = InReadingOrder(sort ? hand.Sorted() : [.. hand]);
        for (var i = 0; i < ordered.Count; i++)
        {
            var (card, place) = (ordered[i], new Vector3(row[i], FirstDepth - i));
            cards[card].Tag = CardTags.Hand(holder.TablePosition);
            cards[card].ResetLook();
            cards.Show(card, holder, isOwn: holder == table.me);
            if (animatedMilliSeconds == 0)
                cards[card].Place(place, row.Degree);
            else
                Move(card, place, row.Degree, animatedMilliSeconds);
        }
    }

    /// <param name="level">How many plays the seat has already made into this trick.</param>
    public void ArrangeDrawOnTable(Player p, IReadOnlyList<Card> play, int level, float sizeFactor)
    {
        var row = geometry.Play(p.TablePosition, play.Count, sizeFactor, level, play.IsBomb());
        var sorted = play.Sorted();
        // With three cards or fewer, the Phoenix stays where sorting put it.
        var hasGap = sorted.Count > 3 && sorted.Contains(Card.Phoenix);
        var ordered = InReadingOrder(hasGap ? sorted.MovePhoenixToCombinationGap() : sorted);
        for (var i = 0; i < ordered.Count; i++)
        {
            var card = cards[ordered[i]];
            (card.Scale, card.Tag) = (sizeFactor, CardTags.Played);
            card.ShowCard(faceUp: true);
            // With two participants and level 1, the third card lies at 100 - 2 - 1 - 0.02 =
            // 96.98. The small step keeps a play's cards in order without reaching the depth of
            // the next play.
            var place = new Vector3(row[i], PlayDepth - level - i * PlayDepthStep);
            Move(card.Card, place, row.Degree, TableTimes.AnimationTime);
        }
    }

    public void SortAndDisplayHandCards()
    {
        foreach (var player in table.players)
        {
            player.HandCards.SortCards();
            CollapseHandCards(player.PlayerId, player.HandCards.Cards, 0, sort: true);
        }
    }

    /// <summary>
    /// Does not sort: it expects the strongest card first and turns the list round when the player
    /// wants the lowest first.
    /// </summary>
    private List<Card> InReadingOrder(List<Card> strongestFirst)
    {
        if (!table.SortFromHighToLow)
            strongestFirst.Reverse();
        return strongestFirst;
    }

    /// <summary>
    /// Not awaited, so the cards of a row travel together. If a newer layout orders the same card
    /// meanwhile, MoveCardOnTable drops the move still waiting.
    /// </summary>
    private void Move(Card card, Vector3 place, int degree, int milliseconds) =>
        loop.Start(() => motion.MoveCardOnTable(card, place, degree, milliseconds, rotationIsRelative: false));
}
