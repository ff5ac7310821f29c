using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>
/// The computer player: it decides for any seat of one table. A second one with dice of its own makes the proposals
/// for a human, so that asking for a proposal never changes what the computer seats do.
/// </summary>
/// <param name="loadCategoryScores">
/// Asked when the table is first needed, and again for as long as it comes back empty.
/// </param>
public sealed class KI(VarloRound round, Trick trick, Random randomNumber, Func<CategoryScores> loadCategoryScores)
{
    private readonly Chance chance = new(randomNumber);
    private CategoryScores categoryScore = CategoryScores.Empty;

    /// <summary>An answer had to be replaced; the text says which.</summary>
    public event Action<string>? Warned;

    /// <summary>The match ends after six rounds.</summary>
    public bool Play6Rounds { get; set; }

    /// <summary>The seat's answer on its first eight cards: the grand call or none.</summary>
    public string checkCallingGV(int playerId) =>
        Calls.CallsGrand(ViewOf(playerId), Play6Rounds) ? Bets.GrandVarlo : Bets.None;

    public bool checkCallingVarlo(int playerId) => Calls.CallsSmall(ViewOf(playerId), Scores);

    /// <summary>Whether the seat makes the small call with the play that it is about to make.</summary>
    public bool CallsWithFirstPlay(Player p) =>
        p is { NumberOfCards: VarloRound.FullHand, Bet: Bets.None } && checkCallingVarlo(p.PlayerId);

    /// <summary>
    /// Gives the seat its role and returns its cards for the left opponent, the partner and the right opponent.
    /// </summary>
    public List<Card> exchangeCards(int playerId)
    {
        var seat = ViewOf(playerId);
        seat.Me.Role = new RoleReview(seat, Scores).getInitialRole();
        return new ExchangeChoice(seat, chance).Choose();
    }

    /// <summary>
    /// The seat's lead: always a combination from its hand, and one that serves the wish if the hand can. The call
    /// that comes with it is the caller's to send; a proposal for a human is no call until the human takes it.
    /// </summary>
    public List<Card> findInitialDraw(Player p, int mahjongRequest, out bool callVarlo)
    {
        callVarlo = CallsWithFirstPlay(p);
        if (callVarlo && round.Type == VarloRoundType.KI_Tester)
            RecordSmallCall(p);
        return new LeadChoice(ViewOf(p), mahjongRequest).Choose();
    }

    /// <summary>
    /// The seat's answer to the trick, unchecked; no cards for a pass. Play goes through <see cref="NextDraw"/>.
    /// </summary>
    public List<Card> decideDraw(List<List<Card>> allPossibleDraws, Player p, bool mandatoryDraw) =>
        allPossibleDraws.Count == 0 ? [] : new ReplyChoice(ViewOf(p), chance, allPossibleDraws).Choose(mandatoryDraw);

    /// <summary>
    /// A legal answer to the trick, or no cards. With <paramref name="bombsOnly"/>, a bomb out of turn.
    /// </summary>
    public List<Card> NextDraw(Player p, bool bombsOnly)
    {
        var draws = bombsOnly && !CombinationCode.IsBomb(trick.Combination)
            ? p.HandCards.GetAllPossibleDraws(CombinationCode.FourOfAKind, CardValue.Mahjong, 0, out var mandatory)
            : p.HandCards.GetAllPossibleDraws(
                trick.Combination, trick.CombinationValue, round.MahjongRequest, out mandatory);
        var draw = decideDraw(draws, p, mandatory);

        // The reply rules do not know whose turn it is, and may reach for a single or a pair.
        if (draw.Count == 0 || (bombsOnly && !draw.IsBomb()))
            return [];
        if (draw.IsHigherCombination(trick.Combination, trick.CombinationValue))
            return draw;

        Warned?.Invoke(
            $"KI.decideDraw returns invalid combo '{Ranks(draw)}' to overtrump '{Ranks(trick.Challenge)}'."
            + $" Replace by '{Ranks(draws[0])}'");
        return draws[0];

        static string Ranks(List<Card> cards) => cards.Sorted().ToSingle();
    }

    /// <summary>The value that the seat wishes with the Mah Jong, or 0.</summary>
    public int setMahjongRequest(int playerId) => new WishChoice(ViewOf(playerId), chance).Choose();

    /// <summary>The opponent who gets the Dragon's trick: the less dangerous one while it is still playing.</summary>
    public int setDragonRecipient(int dragonOwnerId)
    {
        var strong = ViewOf(dragonOwnerId).StrongOpponent;
        return round.Seats[strong.PartnerId].NumberOfCards > 0 ? strong.PartnerId : strong.PlayerId;
    }

    /// <summary>After a trick of single cards: whether it ended so low that a low single could win the next.</summary>
    public bool checkLowSingle(Player p) => ViewOf(p).Unseen.HigherThanTrick() > 6 - trick.History.Count;

    public void adjustRole(Player p, RoleEvent ev, Player evPlayer) =>
        p.Role = new RoleReview(ViewOf(p), Scores).After(ev, evPlayer);

    /// <summary>Reviews the seat's role after something happened to the seat with that number.</summary>
    public void adjustRole(Player p, RoundEvent ev, int playerId) =>
        adjustRole(p, RoleEventOf(ev), ev == RoundEvent.StartRound ? p : round.Seats[playerId]);

    private RoleEvent RoleEventOf(RoundEvent ev) => (ev, trick.Combination) switch
    {
        (RoundEvent.StartRound, _) => RoleEvent.StartRound,
        (RoundEvent.PlayerGoesOut, _) => RoleEvent.PlayerGoesOut,
        (RoundEvent.VarloCalled, _) => RoleEvent.VarloCalled,
        (RoundEvent.BombFired, _) => RoleEvent.BombFired,
        (RoundEvent.TakeTrick, CombinationCode.Single or CombinationCode.Pair or CombinationCode.Triple) =>
            RoleEvent.TakeTrick,
        (RoundEvent.TakeTrick, CombinationCode.Dog) => RoleEvent.Dog,
        _ => RoleEvent.LongCombination,
    };

    /// <summary>In the computer's test, where no command carries the call to the table.</summary>
    private void RecordSmallCall(Player caller)
    {
        caller.Bet = Bets.Varlo;
        foreach (var player in round.Seats.Players)
        {
            RoundFlags.AdjustRoundFlags(player, caller);
            adjustRole(player, RoleEvent.VarloCalled, caller);
        }
    }

    private CategoryScores Scores() => categoryScore.IsEmpty ? categoryScore = loadCategoryScores() : categoryScore;

    private SeatView ViewOf(int playerId) => ViewOf(round.Seats[playerId]);

    private SeatView ViewOf(Player p) => new(p, round, trick);
}
