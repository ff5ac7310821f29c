using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>Keeps the right opponent from going out on a single or a pair when that is all it holds.</summary>
internal static class ExitBlock
{
    /// <summary>
    /// The cards to block with, whether or not they beat the trick; null when there is no call for it.
    /// </summary>
    public static List<Card>? checkHighCombo(SeatView seat) => seat.Right.NumberOfCards switch
    {
        1 when seat.TrickIsOfSingles => WinTheLeadForTheDog(seat) ?? ShieldPartner(seat) ?? HighestAgainstACall(seat),
        2 when seat.TrickIsOfPairs => seat.HoldsDog && seat.Hand.Bombs.Count > 0 ? seat.LastBomb() : HighestPair(seat),
        _ => null,
    };

    private static List<Card>? WinTheLeadForTheDog(SeatView seat)
    {
        if (!seat.HoldsDog || !seat.Has(Flag.AnyVarlo))
            return null;
        var spare = seat.Spare.Cards;
        if (seat.Unseen.NoSingleBeats(spare.MaxValue()))
            return [spare.Find(card => card != Card.Phoenix)!];
        return seat.Hand.Bombs.Count > 0 ? seat.LastBomb() : null;
    }

    private static List<Card>? ShieldPartner(SeatView seat) =>
        (seat.Has(Flag.PartnerVarlo) || seat.Me.Probability.FinishStarted[seat.Partner.Index])
        && seat.Spare.Cards.Find(card => IsUnbeatable(seat, card)) is { } unbeatable
            ? [unbeatable]
            : null;

    // The Phoenix counts only half a value above the trick, so it shields nobody.
    private static bool IsUnbeatable(SeatView seat, Card card) =>
        card != Card.Phoenix && seat.Unseen.NoSingleBeats(card.Value);

    private static List<Card>? HighestAgainstACall(SeatView seat)
    {
        if (!seat.Has(Flag.AnyVarlo))
            return null;
        var spare = seat.Spare.Cards;
        return spare.FindCardsByValue(spare.MaxValue(), 1);
    }

    private static List<Card>? HighestPair(SeatView seat)
    {
        var spare = seat.Spare;
        var value = Array.FindLastIndex(spare.Groups, count => count >= 2);
        return value > seat.Trick.CombinationValue ? spare.Cards.FindCardsByValue(value, 2) : null;
    }
}
