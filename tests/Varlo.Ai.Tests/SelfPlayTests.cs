/*
 * Measures the computer player and its category table over many seeded games, and checks how such
 * a table is made. The table is read once from category-scores.csv and shared by the tests that
 * play or look up hands. Those tests compare averages with wide ranges, since a single round
 * proves little. The last two instead feed small made-up tallies to WinnerModel and CategoryTable,
 * where the expected rates can be worked out by hand.
 */
using System.Globalization;
using Varlo.Rules;
using Varlo.SelfPlay;

namespace Varlo.Ai.Tests;

public sealed class SelfPlayTests
{
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay above the table
    /// below, which reads it.
    /// </summary>
    private static readonly (string Category, double Score, double Winners)[] Rows =
    [
        .. File.ReadLines(Path.Combine(AppContext.BaseDirectory, "category-scores.csv"))
            .Select(line => line.Split(','))
            .Select(row => (row[0], Number(row[1]), Number(row[2]))),
    ];

    /// <summary>
    /// ToDictionary throws on a repeated key, so a category listed twice in the file makes the
    /// tests fail.
    /// </summary>
    private static readonly CategoryScores Shipped = new(
        Rows.ToDictionary(row => row.Category, row => row.Score),
        Rows.ToDictionary(row => row.Category, row => row.Winners));

    [Fact]
    public void The_computer_keeps_the_rules_wins_its_calls_and_beats_weaker_players()
    {
        // Each trial has its own seed, and the results are only searched, summed and averaged, so
        // the order in which the threads finish does not matter.
        var trials = Enumerable.Range(1, 4_000).AsParallel().Select(seed => Trial.Run(seed, Shipped)).ToList();

        Assert.DoesNotContain(trials, trial => trial.Failure is not null);
        Assert.InRange(trials.Average(trial => trial.SmallCalls), 0.1, 1);
        // At least six in ten calls must be won: 1,000 calls over the 4,000 trials would need 600
        // wins.
        Assert.InRange(
            trials.Sum(trial => trial.SmallCallsWon), 0.6 * trials.Sum(trial => trial.SmallCalls), trials.Count);
        Assert.InRange(trials.Average(trial => trial.LeadOverNoTable), 2, 400);
        Assert.InRange(trials.Average(trial => trial.LeadOverRandom), 100, 400);
    }

    /// <summary>
    /// A seat's start role reads the winner rate of the fourteen cards it was dealt, so over many deals the rates of
    /// the four dealt hands add up to the one seat that goes out first.
    /// </summary>
    [Fact]
    public void The_winner_rates_of_the_dealt_hands_add_up_to_one_winner_a_round()
    {
        var computer = ComputerStrategy.With(Shipped);
        // The rates are looked up for the cards as dealt, not for what a hand became later. Four
        // average hands at 0.25 each would give exactly 1.
        var winners = Enumerable.Range(1, 2_000).AsParallel()
            .Select(seed => RoundDriver.Play(seed, computer, computer))
            .Average(round => round.All14Cards.Sum(dealt => Shipped.WinnersOf(CardDeck.WithBombs(dealt))));

        Assert.InRange(winners, 0.9, 1.1);
    }

    [Fact]
    public void The_table_has_a_row_even_for_freak_hands()
    {
        var categories = Rows.Select(row => row.Category).ToHashSet();
        var random = new Random(5);
        for (var i = 0; i < 200_000; i++)
        {
            // Few suits or few values make the bombs and long runs that a plain deal seldom holds.
            var (suits, lowest, span) = (random.Next(1, 5), random.Next(2, 12), random.Next(3, 13));
            // With suits at 3, lowest at 5 and span at 4, the pool has red and green in full, the
            // other two suits from Five to Nine, and the specials. Even the narrowest pool holds
            // four values in four suits, sixteen cards, so there are enough for a hand of
            // fourteen.
            Card[] pool = [.. CardFunctions.allCards.Where(card =>
                card.IsSpecial || "RGBS".IndexOf(card.Color) < suits - 1
                    || (card.Value >= lowest && card.Value <= lowest + span))];
            random.Shuffle(pool);
            Assert.Contains(CardDeck.WithBombs(pool.Take(VarloRound.FullHand)).AssignCategory(), categories);
        }
    }

    [Fact]
    public void The_winner_rate_counts_the_dealt_hands_and_the_score_rises_with_the_hands_that_start_the_tricks()
    {
        string[] categories = ["0000001760", "0000002660", "0000003560"];
        var (dealt, started) = (new CategoryTally(), new CategoryTally());
        foreach (var (i, category) in categories.Index())
        {
            // The two tallies run in opposite directions: dealt hands win 0.3, 0.2 and 0.1 of
            // their rounds, started ones 0.2, 0.45 and 0.7. A column built from the wrong tally
            // would therefore show.
            dealt.Add(category, hands: 10_000, firsts: 3_000 - (1_000 * i));
            started.Add(category, hands: 10_000, firsts: 2_000 + (2_500 * i));
        }

        var rows = new CategoryTable(categories, new WinnerModel(dealt), new WinnerModel(started)).ToLines()
            .Select(line => line.Split(',')).ToList();

        Assert.Equal([0.3, 0.2, 0.1], rows.Select(row => Math.Round(Number(row[2]), 2)));
        // Comparing the scores with their own sorted copy checks that they rise from row to row.
        Assert.Equal(rows.Select(row => Number(row[1])).Order(), rows.Select(row => Number(row[1])));
        Assert.True(Number(rows[2][1]) > CategoryScores.CallScore);
    }

    [Fact]
    public void A_rare_category_is_rated_like_its_neighbours_and_a_common_one_by_its_own_rounds()
    {
        var tally = new CategoryTally();
        tally.Add("0000001760", hands: 10_000, firsts: 1_000);
        tally.Add("0000002660", hands: 10_000, firsts: 3_000);
        // Three hands without a win would give a rate of 0 by themselves. The range expected below
        // shows that the rising rates of the common neighbours, 0.1 and 0.3, must outweigh them.
        tally.Add("0000003560", hands: 3, firsts: 0);
        var model = new WinnerModel(tally);

        Assert.Equal(0.3, model.WinnersOf("0000002660"), tolerance: 0.01);
        Assert.InRange(model.WinnersOf("0000003560"), 0.3, 0.8);
    }

    /// <summary>
    /// The file writes decimals with a point, which a machine set to another culture could misread.
    /// </summary>
    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
