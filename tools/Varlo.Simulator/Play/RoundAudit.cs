/*
 * Checks finished rounds in two ways. Divergences compares the stored copies of one round by their
 * Essence text, while IllegalPlays replays a single copy against the hands it started with. Both
 * yield their findings lazily, so nothing is checked until a caller enumerates them.
 */
using Varlo.Game.Records;
using Varlo.Platform.Storage;
using Varlo.Rules;

namespace Varlo.Simulator.Play;

/// <summary>
/// Reads the finished rounds back from the players' stores, and holds them to the rules and to each other.
/// </summary>
public static class RoundAudit
{
    public static List<RoundInfo> FinishedRounds(SqlStore history) =>
    [
        .. history.Query<string>("SELECT DISTINCT CAST(MatchId AS TEXT) FROM RoundPlayerInfo")
            .SelectMany(id => StoredRounds.Read(history, id))
            .Where(RoundLogs.IsFinished),
    ];

    /// <summary>The rounds of which two players have stored different plays, ranks or points.</summary>
    public static IEnumerable<string> Divergences(IEnumerable<RoundInfo> rounds) => rounds
        .GroupBy(round => (round.MatchId, round.RoundNumber), Essence)
        .Where(versions => versions.Distinct().Count() > 1)
        .Select(
            versions => $"round {versions.Key.RoundNumber} diverged:\n  {string.Join("\n  ", versions.Distinct())}");

    public static IEnumerable<string> IllegalPlays(RoundInfo round)
    {
        var hands = Array.ConvertAll(round.StartCards, ids => CardFunctions.cardIdsToList(ids).ToHashSet());
        foreach (var line in round.TricksHistory)
        {
            // A null code means that nothing lies on the table yet, so the first play needs only
            // to be a valid combination; later ones must beat code and value.
            var (code, value) = ((string?)null, 0);
            foreach (var play in TrickLine.Parse(line))
            {
                var cards = play.Cards.Sorted();
                var fits = code is null
                    ? cards.IsValidCombination(out _, out _)
                    : cards.IsHigherCombination(code, value);
                // Remove returns false for a card that the hand no longer holds, so a card played
                // twice is caught too. A play that does not fit is reported before any card is
                // removed.
                if (!fits || !cards.TrueForAll(hands[play.Seat - 1].Remove))
                    yield return $"round {round.RoundNumber}: seat {play.Seat} may not play {cards.ToSingle()} in {line}";
                // A lone Phoenix laid on another play leaves code and value alone, so the next
                // play is measured against what lay beneath it.
                if (code is null || !cards.IsLonePhoenix())
                    code = cards.GetCombination(out value);
            }
        }
    }

    public static string Essence(RoundInfo round)
    {
        // Sorted first, so that copies listing a play's cards in a different order still compare
        // equal.
        var plays = round.TricksHistory.SelectMany(TrickLine.Parse).Select(
            play => $"{play.Seat}:{play.Cards.Sorted().ToIds()}");
        return $"ranks {string.Join(',', round.Rank)} points {string.Join(',', round.CardPoints)} "
            + $"result {string.Join(':', round.RoundResult)} plays {string.Join(' ', plays)}";
    }
}
