/*
 * Checks how loose arguments become a notice with text, header and time, and how long a notice
 * stays up when another follows it.
 */
using Varlo.Game.Table;

namespace Varlo.Game.Tests.Table;

public sealed class NoticeTests
{
    /// <summary>
    /// Arguments are used up from the left. In the round result 125 and -25 fill the text, 3 fills
    /// the header and 5000 is the time; with no number left over, the time is 3000.
    /// </summary>
    [Theory]
    [InlineData(0, "Drachenstich zu Linker Gegner", "", 3000, Tips.DragonTo, Tips.LeftOpponent)]
    [InlineData(1, "125 : -25", "Result for round 3", 5000, Tips.RoundResult, 125, -25, Tips.RoundHeader, 3, 5000)]
    [InlineData(1, "Handcards: 8", "Ann", 3000, Tips.CardCount, 8, "Ann")]
    [InlineData(1, "Your partner already called Varlo", "Grand Varlo rejected", 3000, Tips.PartnerGV, Tips.GVcancelled)]
    [InlineData(3, "Round Log ends here", "", 5000, "Round Log ends here", 5000)]
    [InlineData(1, "a a {2}", "b", 3000, "{0} {0} {2}", "a", "b")]
    public void Arguments_fill_the_text_then_the_header_then_the_time(
        int language, string content, string header, int milliseconds, string key, params object[] args) =>
        Assert.Equal(new Notice(content, header, milliseconds), Notice.Compose(key, args, language));

    [Fact]
    public void A_newer_notice_stays_for_its_own_time_and_an_empty_one_changes_nothing()
    {
        using var table = new TestScreen("r2");
        table.Screen.Tooltips.Show("first");
        table.App.Run(2000);
        table.Screen.Tooltips.Show("second");
        table.Screen.Tooltips.Show("");
        // 2900 ms is inside the second notice's 3000, though 4900 have passed since the first.
        table.App.Run(2900);
        Assert.True(table.App.Shows("second"));

        table.App.Run(200);

        Assert.False(table.App.Shows("second"));
    }
}
