using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>
/// The table as one seat sees it. Of the other seats it reads only what all can see: card counts and calls.
/// </summary>
internal sealed class SeatView(Player me, VarloRound round, Trick trick)
{
    public Player Me => me;
    public VarloRound Round => round;
    public Trick Trick => trick;
    public CardDeck Hand => me.HandCards;
    public UnseenCards Unseen => new(me.UnknownCards, trick);

    public Player Partner => round.Seats[me.PartnerId];
    public Player Left => round.Seats[me.LeftOpponentId];
    public Player Right => round.Seats[me.RightOpponentId];
    public Player StrongOpponent => round.Seats[me.StrongOpponentId];

    /// <summary>A seat holds back while its partner has called, unless an opponent has called too.</summary>
    public bool shallIFinish => !Has(Flag.PartnerVarlo) || Has(Flag.PartnerDuel);

    public bool HoldsDog => Hand.Cards.Contains(Card.Dog);

    /// <summary>
    /// The cards that the bombs leave. A rule that picks cards out of the hand picks them from these, since a bomb
    /// that loses one card is lost.
    /// </summary>
    public CardDeck Spare => Hand.WithoutBombs();

    public bool IsSupporter => me.Role is Role.Supporter or Role.StrongSupporter;

    public bool IsFirefighter => me.Role == Role.Firefighter;

    public bool TrickIsOfSingles => trick.Combination == CombinationCode.Single;

    public bool TrickIsOfPairs => trick.Combination == CombinationCode.Pair;

    public bool Has(Flag flag) => me.HasFlag(flag);

    public bool IsOpponent(Player? other) => other is not null && other.TeamId != me.TeamId;

    public bool SparesTheBombs(List<Card> cards) => !cards.Exists(Hand.Bombs.Contains);

    /// <summary>The last in the order of fours of a kind and then ever longer straight bombs.</summary>
    public List<Card> LastBomb() => Hand.GetAllPossibleBombs(4, 1).LastOrDefault() ?? [];
}
