using Varlo.Rules;

namespace Varlo.Server.Matches;

/// <summary>
/// Holds a reported ranked match to the rules: every round a play of its own deal, each round's result what its tricks
/// and calls give, the match's result the sum of its rounds, and the match over with its last round and not before.
/// </summary>
internal static class MatchCheck
{
    public const int RankedRounds = 6;

    private const int TeamOfFirstSeat = 0;
    private const int Exchanged = VarloRound.CardsExchanged;
    private const int FirstEight = 8;
    private const int StillPlaying = VarloRound.StillPlaying;
    private const int DoubleWinBonus = 100;

    /// <summary>The first rule that the match breaks, or null when it keeps them all.</summary>
    /// <param name="target">The points at which the match ends.</param>
    public static string? Fault(IReadOnlyList<RoundLog> rounds, int[] result, int target)
    {
        var points = new int[RoundLog.Teams];
        for (var at = 0; at < rounds.Count; at++)
        {
            if (IsOver(points, at, target))
                return $"The match was over after round {at}";

            var round = rounds[at];
            if (round.RoundNumber != at + 1)
                return $"Round {at + 1} is numbered {round.RoundNumber}";
            if (RoundFault(round) is { } fault)
                return $"Round {at + 1}: {fault}";
            points[0] += round.RoundResult[0];
            points[1] += round.RoundResult[1];
        }

        if (!points.SequenceEqual(result))
            return "The result is not the sum of the rounds";
        return IsOver(points, rounds.Count, target) ? null : "The match is not over";
    }

    /// <summary>A tie never ends a match; a ranked one ends at the target or after its sixth round.</summary>
    private static bool IsOver(int[] points, int roundsPlayed, int target) =>
        points[0] != points[1] && (Math.Max(points[0], points[1]) >= target || roundsPlayed >= RankedRounds);

    private static string? RoundFault(RoundLog round)
    {
        try
        {
            return DealFault(round) ?? TricksFault(round);
        }
        catch (FormatException unreadable)
        {
            return unreadable.Message;
        }
    }

    /// <summary>The start hands hold the deck; each seat gave one card to each other seat, from its dealt hand.</summary>
    private static string? DealFault(RoundLog round)
    {
        var start = Hands(round.StartCards);
        var sent = Hands(round.SentExchangeCards);
        var received = Hands(round.ReceivedExchangeCards);
        var first = Hands(round.First8Cards);
        if (start.Sum(hand => hand.Count) != CardFunctions.allCards.Count
            || start.SelectMany(hand => hand).Distinct().Count() != CardFunctions.allCards.Count)
            return "The start hands do not hold the deck";

        for (var seat = 0; seat < RoundLog.Seats; seat++)
        {
            var dealt = start[seat].Except(received[seat]).Concat(sent[seat]).ToHashSet();
            if (sent[seat].Count != Exchanged || received[seat].Count != Exchanged
                || !received[seat].IsSubsetOf(start[seat]) || sent[seat].Overlaps(start[seat]))
                return $"Seat {seat + 1} did not exchange three cards";
            if (first[seat].Count != FirstEight || !first[seat].IsSubsetOf(dealt))
                return $"Seat {seat + 1}'s first eight cards were not dealt to it";
            if (round.All14Cards[seat].Length > 0 && !Hand(round.All14Cards[seat]).SetEquals(dealt))
                return $"Seat {seat + 1}'s fourteen cards are not the ones it played from";
            for (var other = 0; other < RoundLog.Seats; other++)
            {
                if (other != seat && sent[seat].Count(received[other].Contains) != 1)
                    return $"Seat {seat + 1} did not give seat {other + 1} one card";
            }
        }

        return null;
    }

    /// <summary>
    /// Every play comes from its seat's hand and beats the play before it in the trick; the seats that went out have
    /// played all their cards, and the points are what the tricks, the calls and the order of going out give.
    /// </summary>
    private static string? TricksFault(RoundLog round)
    {
        var hands = Hands(round.StartCards);
        var cardPoints = new int[RoundLog.Seats];
        var wentOut = new List<int>();
        if (round.TricksHistory.Length > 0 && TrickLine.Parse(round.TricksHistory[0])[0] is var lead
            && !hands[lead.Seat - 1].Contains(Card.Mahjong))
            return $"seat {lead.Seat} leads the first trick without the Mahjong";
        foreach (var line in round.TricksHistory)
        {
            var plays = TrickLine.Parse(line);
            var (code, value) = ((string?)null, 0);
            foreach (var play in plays)
            {
                var cards = play.Cards.Sorted();
                var fits = code is null ? cards.IsValidCombination(out _, out _) : cards.IsHigherCombination(code, value);
                if (!fits || !cards.TrueForAll(hands[play.Seat - 1].Remove))
                    return $"seat {play.Seat} may not play {cards.ToIds()} in {line}";
                if (code is null || !cards.IsLonePhoenix())
                    code = cards.GetCombination(out value);
                if (hands[play.Seat - 1].Count == 0 && !wentOut.Contains(play.Seat - 1))
                    wentOut.Add(play.Seat - 1);
            }

            var last = plays[^1];
            var taker = last.DragonRecipient > 0 ? last.DragonRecipient
                : last.Cards.Contains(Card.Dog) ? PartnerOf(last.Seat)
                : last.Seat;
            if (taker is < 1 or > RoundLog.Seats)
                return $"the trick {line} goes to nobody";
            // The Dragon's trick is given to an opponent of the seat that took it, as the table asks.
            if (last.Cards.Contains(Card.Dragon) && TeamOf(taker - 1) == TeamOf(last.Seat - 1))
                return $"the Dragon's trick {line} is not given to an opponent";
            cardPoints[taker - 1] += plays.Sum(play => play.Cards.GetCardPoints());
        }

        return RanksFault(round.Rank, hands, wentOut) ?? ScoreFault(round, hands, cardPoints);
    }

    /// <param name="wentOut">The seats' indexes in the order in which their tricks show them playing their last card.</param>
    private static string? RanksFault(int[] ranks, HashSet<Card>[] hands, List<int> wentOut)
    {
        var outRanks = ranks.Where(rank => rank != StillPlaying).Order().ToList();
        var isDoubleWin = outRanks.Count == 2 && TeamOf(Array.IndexOf(ranks, 1)) == TeamOf(Array.IndexOf(ranks, 2));
        if (!outRanks.SequenceEqual(Enumerable.Range(1, outRanks.Count)) || (outRanks.Count != 3 && !isDoubleWin))
            return "the seats did not go out in turn";
        for (var seat = 0; seat < RoundLog.Seats; seat++)
        {
            if ((ranks[seat] != StillPlaying) != (hands[seat].Count == 0))
                return $"seat {seat + 1} went out with cards or stayed without";
            if (ranks[seat] != StillPlaying && wentOut.IndexOf(seat) + 1 != ranks[seat])
                return $"seat {seat + 1} did not go out as number {ranks[seat]}";
        }

        return null;
    }

    /// <summary>The last seat's hand and tricks are given away; a double win is worth a fixed sum.</summary>
    private static string? ScoreFault(RoundLog round, HashSet<Card>[] hands, int[] cardPoints)
    {
        var points = new int[RoundLog.Teams];
        var ranks = round.Rank;
        if (ranks.Count(rank => rank == StillPlaying) == 1)
        {
            var last = Array.IndexOf(ranks, StillPlaying);
            cardPoints[Array.IndexOf(ranks, 3)] += hands[last].ToList().GetCardPoints();
            cardPoints[Array.IndexOf(ranks, 1)] += cardPoints[last];
            cardPoints[last] = 0;
        }
        else
        {
            var winners = TeamOf(Array.IndexOf(ranks, 1));
            for (var seat = 0; seat < RoundLog.Seats; seat++)
                cardPoints[seat] = TeamOf(seat) == winners ? VarloRound.DoubleWinShare : 0;
            points[winners] = DoubleWinBonus;
        }

        for (var seat = 0; seat < RoundLog.Seats; seat++)
            points[TeamOf(seat)] += cardPoints[seat] + Bets.Result(round.Bet[seat], ranks[seat]);
        return points.SequenceEqual(round.RoundResult) ? null : "its result is not what its tricks and calls give";
    }

    private static int TeamOf(int seatIndex) => seatIndex % RoundLog.Teams == 0 ? TeamOfFirstSeat : 1;

    private static int PartnerOf(int seat) => ((seat + 1) % RoundLog.Seats) + 1;

    private static HashSet<Card>[] Hands(string[] texts) => Array.ConvertAll(texts, Hand);

    private static HashSet<Card> Hand(string ids)
    {
        var cards = CardFunctions.cardIdsToList(ids);
        var hand = cards.ToHashSet();
        return hand.Count == cards.Count ? hand : throw new FormatException($"'{ids}' holds a card twice");
    }
}
