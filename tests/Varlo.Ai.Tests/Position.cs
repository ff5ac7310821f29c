/*
 * Builds the rules objects and the computer player for a single decision, so that a test can state
 * a situation in one chained expression. The constructor seats four players, gives seat 1 its hand
 * and treats the remaining cards as unknown to it. The chained methods then change that shared
 * state and return the same object, so they take effect in the order written. Lead, Reply and
 * ReplyCards finally ask the computer player for a move and turn it into text.
 */
using Varlo.Rules;

namespace Varlo.Ai.Tests;

/// <summary>
/// A table arranged for one decision of seat 1. Unless a test says otherwise, the others hold ten cards each.
/// </summary>
internal sealed class Position
{
    public const int Left = 2;
    public const int Partner = 3;
    public const int Right = 4;

    /// <summary>
    /// Replaces chance in the computer player, so that a decision comes out the same on each run.
    /// </summary>
    private readonly Dice dice = new();

    public Position(string hand)
    {
        Seats.Take(Enumerable.Range(1, 4).Select(id => new Player(id, "", isAI: true, bonus: 0, "", level: 1)));
        Round = new VarloRound(Seats) { Type = VarloRoundType.Regular };
        Round.Reset();
        Trick = new Trick(Round, new Draw(), new Match());
        // The table is passed as a function, so a table that Rated sets after construction is
        // still the one that is read.
        Ki = new KI(Round, Trick, dice, () => Table);
        foreach (var player in Seats.Players)
            (player.Bet, player.NumberOfCards, player.Role) = (Bets.None, 10, Role.Winner);

        // Seat 1 was given ten cards with the others above; its count is now taken from the real
        // hand, and must be set after that loop.
        Me.HandCards = CardDeck.WithBombs(Cards(hand));
        Me.NumberOfCards = Me.HandCards.Count();
        Me.UnknownCards = [.. CardFunctions.allCards.Except(Me.HandCards.Cards)];
    }

    public Seats Seats { get; } = new();
    public VarloRound Round { get; }
    public Trick Trick { get; }
    public KI Ki { get; }
    public CategoryScores Table { get; set; } = CategoryScores.Empty;
    public Player Me => Seats[1];
    public SeatView View => new(Me, Round, Trick);

    public static List<Card> Cards(string names) => new CardDeck(names + " ").Cards;

    /// <summary>Every roll of the dice gives this; 0 makes all that is left to chance happen.</summary>
    public Position Rolling(double roll)
    {
        dice.Roll = roll;
        return this;
    }

    /// <summary>
    /// Overwrites the list, including what LedBy took out of it. Called before LedBy, the cards of
    /// the trick are removed from the new list; called after it, the list stands as given.
    /// </summary>
    public Position Unseen(string cards)
    {
        Me.UnknownCards = Cards(cards);
        return this;
    }

    public Position Holding(int seat, int cards)
    {
        Seats[seat].NumberOfCards = cards;
        return this;
    }

    /// <summary>Seat 0 calls nothing.</summary>
    public Position CalledBy(int seat, string bet = Bets.Varlo)
    {
        // Seat numbers start at 1, so 0 is free to mean no call. The flags are adjusted from seat
        // 1's point of view, once for each call and in the order of the calls.
        if (seat != 0)
        {
            Seats[seat].Bet = bet;
            RoundFlags.AdjustRoundFlags(Me, Seats[seat]);
        }

        return this;
    }

    public Position LedBy(int seat, string cards)
    {
        Trick.InitialDraw(seat, Cards(cards));
        Me.UnknownCards.RemoveCards(Trick.Challenge);
        return this;
    }

    /// <summary>The table knows only this hand's category.</summary>
    public Position Rated(double score, double winners)
    {
        // The key must be made with the same category code that the lookup relies on, since a hand
        // of another category finds no row here.
        var category = Me.HandCards.AssignCategory(out _, out _, out _, out _, comboFlags.excludeAces);
        Table = new(
            new Dictionary<string, double> { [category] = score },
            new Dictionary<string, double> { [category] = winners });
        return this;
    }

    public string Lead(int wish = 0) => Ki.findInitialDraw(Me, wish, out _).Sorted().ToSingle();

    public string Reply(bool bombsOnly = false) => Ki.NextDraw(Me, bombsOnly).Sorted().ToSingle();

    /// <summary>The reply by card names, where it matters which of two equal cards is played.</summary>
    public string ReplyCards() => CardFunctions.toCardNames(Ki.NextDraw(Me, bombsOnly: false).Sorted());

    private sealed class Dice() : Random(0)
    {
        /// <summary>
        /// At 0.99 an event that needs a roll below its chance does not happen unless that chance
        /// is higher still.
        /// </summary>
        public double Roll { get; set; } = 0.99;

        public override double NextDouble() => Roll;

        public override int Next(int maxValue) => 0;
    }
}
