/*
 * Judges whether one seat should announce a call: each method refuses first on the state of the
 * match or the table, and only then looks at the hand, by its leading rank letters or by its
 * category score.
 */
using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>Decides on the grand call and the small call.</summary>
internal static class Calls
{
    private const int NearlyWon = 900;
    private const int LateRound = 5;
    private const int SafeLead = 100;
    private const int FarBehind = -200;

    public static bool CallsGrand(SeatView seat, bool play6rounds)
    {
        var team = seat.Round.Seats.GetTeamById(seat.Me.TeamId);
        var canSitOnItsLead = play6rounds && seat.Round is { Type: VarloRoundType.Regular, RoundNumber: >= LateRound }
            && team.PointDifference > SafeLead;
        if (team.TeamPoints > NearlyWon || canSitOnItsLead)
            return false;

        var hand = seat.Hand;
        var ranks = hand.WithoutBombs().Cards.ToSingle();
        // Beside a bomb, a leading D or P, two aces or no other cards at all will do; a hand
        // without one needs more.
        if (hand.Bombs.Count > 0)
            return ranks is "" or ['D' or 'P', ..] or ['A', 'A', ..];
        return ranks is ['D', 'P', ..] or ['D' or 'P', 'A', 'A', ..]
            || (team.PointDifference <= FarBehind && ranks is ['D' or 'P', 'A', ..]);
    }

    public static bool CallsSmall(SeatView seat, Func<CategoryScores> table)
    {
        if (seat.Round.NumberOfPlayers < Seats.Count || seat.Partner.Bet != Bets.None || seat.Partner.NumberOfCards < 3)
            return false;
        // A score of 3 makes the call while the stronger opponent holds four cards or more, but
        // not once it is down to three or has made the small call.
        var isContested = Bets.IsSmall(seat.StrongOpponent.Bet) || seat.StrongOpponent.NumberOfCards < 4;
        return table().ScoreOf(seat.Hand) > (isContested ? CategoryScores.CounterCallScore : CategoryScores.CallScore);
    }
}
