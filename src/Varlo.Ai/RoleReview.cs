/*
 * Turns the calls, the card counts and the events of a round into a role for one seat. The first
 * role comes from flags and hand strength; later each event goes to a handler that returns the
 * next role. Both entry points only return the role, so the caller has to store it, but on the way
 * they write the seat's estimates and its strong opponent to the player. The handlers read the
 * seat's flags, which therefore have to be up to date before an event is passed in.
 */
using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>
/// Gives a seat its role, and reviews the role and the seat's estimates after each event of the round.
/// </summary>
internal sealed class RoleReview(SeatView seat, Func<CategoryScores> table)
{
    private const double WinnerRateToPlayForFirst = 0.3;
    private const float TakeBackChanceToKeepTrying = 0.4f;
    private const float BombChancePerSpareCard = 0.015f;
    private const int MostUnseenInTheEndgame = 25;

    private Player Me => seat.Me;

    private Probabilities Estimates => seat.Me.Probability;

    public Role getInitialRole()
    {
        if (seat.Has(Flag.MyVarlo))
            return Role.Varloer;
        if (seat.Has(Flag.PartnerVarlo))
            return Role.StrongSupporter;

        // Strength takes two points: one for having bombs, however many, and one for each card
        // from the ace up. Two aces are enough, as are a bomb and one ace, but two bombs of low
        // cards are not.
        var isStrong =
            (seat.Hand.Bombs.Count > 0 ? 1 : 0) + seat.Hand.Cards.Count(card => card.Value >= CardValue.Ace) > 1;
        if (!Me.AnyFlag(Flag.LeftOpponentVarlo, Flag.RightOpponentVarlo))
            return isStrong ? Role.Winner : Role.Supporter;
        // If both opponents have called, the left one is watched.
        Watch(seat.Has(Flag.LeftOpponentVarlo) ? seat.Left : seat.Right);
        return isStrong ? Role.Duel : Role.Stopper;
    }

    /// <summary>
    /// A long combination matters only with more than three cards and at most 25 cards unseen;
    /// otherwise it falls through to the last arm and the role stays. A single participant means
    /// that nobody has answered the run yet.
    /// </summary>
    public Role After(RoleEvent ev, Player evPlayer) => ev switch
    {
        RoleEvent.StartRound => AtStart(),
        RoleEvent.PlayerGoesOut => AfterGoingOut(evPlayer),
        RoleEvent.VarloCalled => AfterCall(evPlayer),
        RoleEvent.BombFired => AfterBomb(evPlayer),
        RoleEvent.LongCombination when seat.Trick.Challenge.Count > 3 && seat.Unseen.Count <= MostUnseenInTheEndgame =>
            seat.Trick.Participants.Length == 1 ? AfterRunForTheExit(evPlayer) : AfterInterruptedRun(evPlayer),
        RoleEvent.TakeTrick => AfterSmallTrick(evPlayer),
        _ => Me.Role,
    };

    /// <summary>
    /// Only cards above five add to the bomb estimate: 8 cards count as 3, and 5 or fewer as 0.
    /// </summary>
    private static int CardsBeyondFive(Player player) => Math.Max(0, player.NumberOfCards - 5);

    /// <summary>
    /// A role that came with a call of this side stands; otherwise the score table's estimate for
    /// the hand decides.
    /// </summary>
    private Role AtStart() =>
        Me.AnyFlag(Flag.PartnerVarlo, Flag.MyVarlo) ? Me.Role
        : table().WinnersOf(seat.Hand) > WinnerRateToPlayForFirst ? Role.Winner
        : Role.Supporter;

    private Role AfterGoingOut(Player finisher)
    {
        // The finisher's chance is handed to the other seats first and cleared afterwards.
        // Clearing it first would leave nothing to hand out.
        adjustNextToGoOutProbability(finisher, -Estimates.FinishsNext[finisher.Index]);
        Estimates.FinishsNext[finisher.Index] = 0;
        adjustNextToGoOutProbability(finisher.GetNextPlayer(seat.Round.Seats), 0.1f);
        if (!seat.IsOpponent(finisher))
            return finisher == Me ? Role.Finished : Role.Winner;

        // With one opponent out, its partner is the one left to beat, and the bomb estimate counts
        // that hand alone: 10 cards give 5 * 0.015 = 0.075.
        Me.StrongOpponentId = finisher.PartnerId;
        Estimates.OpponentsHaveBomb = BombChancePerSpareCard * CardsBeyondFive(seat.StrongOpponent);
        return Me.Role is Role.Varloer or Role.StrongSupporter ? Role.Winner : Me.Role;
    }

    private Role AfterCall(Player caller)
    {
        adjustNextToGoOutProbability(caller, 0.5f);
        if (!seat.IsOpponent(caller))
            return caller == Me ? Role.Varloer : Role.StrongSupporter;
        Watch(caller);
        return Role.Stopper;
    }

    private Role AfterBomb(Player bomber)
    {
        if (seat.IsOpponent(bomber))
        {
            // Only an estimate that exactly equals the one-bomb constant rises to the
            // several-bombs constant. From any other value, such as one worked out from card
            // counts, it drops to 0.
            var wasTheFirst = Estimates.OpponentsHaveBomb == Probabilities.ProbabilityOpponentsHaveOneBomb;
            Estimates.OpponentsHaveBomb = wasTheFirst ? Probabilities.ProbabilityOpponentsHaveSeveralBombs : 0;
        }

        return Me.Role;
    }

    /// <summary>A long combination was led late in the round.</summary>
    private Role AfterRunForTheExit(Player runner)
    {
        Estimates.FinishStarted[runner.Index] = true;
        // A partner on its way out is supported, unless this seat has its own call to make good.
        if (!seat.IsOpponent(runner))
            return runner == Me || Me.Role == Role.Varloer ? Me.Role : Role.Supporter;
        Watch(runner);
        return seat.Has(Flag.AnyVarlo) ? Role.Firefighter : Me.Role;
    }

    private Role AfterInterruptedRun(Player runner)
    {
        Estimates.FinishInterrupted[runner.Index] = true;
        if (runner.NumberOfCards is not (1 or 2))
            return Me.Role;
        // The length is 0 because no further combination is to be taken off the opponent's card
        // count.
        if (runner == Me)
            return seat.probabilityTakeBackControl(seat.Hand.Cards, 0) > TakeBackChanceToKeepTrying
                ? Role.Winner
                : Role.Supporter;
        if (runner == seat.Partner)
        {
            // A partner stuck on its last cards is helped only by getting the lead, so the seat
            // supports it only if it can hand the lead over and has no call of its own.
            var canHandOverTheLead = seat.Has(Flag.RightOpponentFinished) || seat.HoldsDog;
            return canHandOverTheLead && !seat.Has(Flag.MyVarlo) ? Role.Supporter : Role.Winner;
        }

        // The runner is stuck, so its partner becomes the opponent to watch, unless that seat is
        // already out.
        if (!seat.Has(runner == seat.Left ? Flag.RightOpponentFinished : Flag.LeftOpponentFinished))
            Me.StrongOpponentId = runner.PartnerId;
        // Fewer cards do not put the partner ahead if its own run was interrupted.
        var partnerIsAhead = seat.Partner.NumberOfCards < Me.NumberOfCards
            && !Estimates.FinishInterrupted[seat.Partner.Index];
        return seat.Has(Flag.PartnerVarlo) || partnerIsAhead ? Role.Supporter : Role.Winner;
    }

    private Role AfterSmallTrick(Player taker)
    {
        // Replaces whatever a bomb or a finisher left in the estimate: opponents with 14 and 9
        // cards give 13 * 0.015 = 0.195.
        Estimates.OpponentsHaveBomb =
            BombChancePerSpareCard * (CardsBeyondFive(seat.Left) + CardsBeyondFive(seat.Right));
        // Whoever takes a trick has the lead again, so its run no longer counts as interrupted.
        Estimates.FinishInterrupted[taker.Index] = false;
        if (seat.Has(Flag.RightOpponentVarlo) && seat.Right.NumberOfCards < 6)
        {
            Watch(seat.Right);
            return Role.Firefighter;
        }

        var supports = seat.Partner.NumberOfCards < Me.NumberOfCards && Me.Bet == Bets.None
            && Me.Role != Role.StrongSupporter;
        return supports ? Role.Supporter : Role.Winner;
    }

    private void Watch(Player opponent) => Me.StrongOpponentId = opponent.PlayerId;

    /// <summary>
    /// Shifts the chance to go out next towards one seat, in the estimates of every seat that the computer plays.
    /// </summary>
    private void adjustNextToGoOutProbability(Player eventPlayer, float delta)
    {
        // What one seat gains, the others lose in equal parts: with four players, a delta of 0.5
        // takes about 0.17 from each. Entries at or below 0 are skipped, so a seat that is out
        // does not win a chance back. The guard on others avoids a division by zero when one
        // player is left.
        var others = seat.Round.NumberOfPlayers - 1;
        foreach (var player in seat.Round.Seats.Players.Where(player => player.IsAI || player.IsAbsent))
        {
            var chances = player.Probability.FinishsNext;
            for (var i = 0; i < chances.Length; i++)
            {
                if (i == eventPlayer.Index)
                    chances[i] += delta;
                else if (chances[i] > 0 && others > 0)
                    chances[i] -= delta / others;
            }
        }
    }
}
