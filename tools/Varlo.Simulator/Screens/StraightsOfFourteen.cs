using System.Text.Json;
using Varlo.Rules;

namespace Varlo.Simulator.Screens;

/// <summary>
/// A stored match of two rounds, each opened with the longest play there is: a straight from the Mah Jong to the
/// Ace, laid by the player in the first round and by the partner in the second. No deal of a seed comes near it.
/// </summary>
public static class StraightsOfFourteen
{
    private const int FirstCards = 8;

    /// <summary>The rounds' log, as the table hands it to its replays.</summary>
    public static string MatchInfo() => JsonSerializer.Serialize(new List<RoundInfo> { Round(1, 1), Round(2, 3) });

    private static RoundInfo Round(int number, int layer)
    {
        // Of mixed suits, for a straight in one suit would be a bomb.
        var straight = CardFunctions.allCards.Where(card => card.Value is >= CardValue.Mahjong and <= CardValue.Ace)
            .GroupBy(card => card.Value).Select(value => value.ElementAt(value.Key % value.Count())).ToList();
        var rest = CardFunctions.allCards.Except(straight).Chunk(VarloRound.FullHand).ToList();
        var start = Seats.ForEach(straight);
        for (var (seat, other) = (0, 0); seat < Seats.Count; seat++)
        {
            if (seat != layer - 1)
                start[seat] = [.. rest[other++]];
        }

        // Each seat pushes to its left opponent, its partner and its right opponent, in that order, a card that the
        // receiver starts with; a seat was dealt what it kept and what it pushed.
        Card Pushed(int giver, int receiver) => start[receiver][(giver - receiver + Seats.Count) % Seats.Count];
        List<Card> Pushes(int seat, bool given) => [.. Enumerable.Range(1, Seats.Count - 1)
            .Select(step => (seat + step) % Seats.Count)
            .Select(other => given ? Pushed(seat, other) : Pushed(other, seat))];
        var (sent, received) = (Seats.ForEach(0).Select((_, seat) => Pushes(seat, given: true)).ToArray(),
            Seats.ForEach(0).Select((_, seat) => Pushes(seat, given: false)).ToArray());
        var dealt = start.Select((hand, seat) => hand.Except(received[seat]).Concat(sent[seat]).ToList()).ToArray();

        // The partner is a computer seat, and its plays are logged as such.
        var digit = layer == 1 ? layer : layer + Seats.Count;
        return new RoundInfo
        {
            RoundNumber = number,
            First8Cards = [.. dealt.Select(hand => hand.Take(FirstCards).ToList().ToIds())],
            All14Cards = [.. dealt.Select(hand => hand.ToIds())],
            SentExchangeCards = [.. sent.Select(cards => cards.ToIds())],
            ReceivedExchangeCards = [.. received.Select(cards => cards.ToIds())],
            StartCards = [.. start.Select(hand => hand.ToIds())],
            Bet = Seats.ForEach(Bets.None),
            RoundResult = layer == 1 ? [200, 0] : [0, 200],
            TricksHistory = [$"S{straight.Count}|{digit}|{straight.ToIds()};"],
        };
    }
}
