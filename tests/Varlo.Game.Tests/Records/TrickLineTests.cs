/*
 * Checks that TrickLine.Parse turns a stored trick line into plays with their notes, and refuses a
 * malformed line with a FormatException. Tell writes each play as short text, so that a whole line
 * compares as one string.
 */
using Varlo.Rules;

namespace Varlo.Game.Tests.Records;

public class TrickLineTests
{
    [Theory]
    [InlineData("2|16|XW;43;", "1:XW 2*:43")]
    [InlineData("1|34|b(8);D(1);", "3:b wish 8 4:D fulfils")]
    [InlineData("S5|18|rnjfb(10);[LKJI](1);", "1:rnjfb wish 10 4*:LKJI fulfils")]
    [InlineData("1|1|b(Q);", "1:b wish 12")]
    [InlineData("1|17|(AI:2);c;(AI:3);6(2);", "1:c 3*:6 to 2")] // a take-over shifts no seat
    [InlineData("1|2|6;(AI:2)(1);", "2:6 to 1")] // and the gift noted after it is still the Dragon's
    public void A_line_gives_its_plays_with_their_notes(string line, string plays) =>
        Assert.Equal(plays, string.Join(' ', TrickLine.Parse(line).Select(Tell)));

    [Theory]
    [InlineData("")]
    [InlineData("1|1|;")]
    [InlineData("1|1|c;g;")]
    [InlineData("1|9|c;")]
    [InlineData("1|1|b(x);")]
    public void A_broken_line_is_refused(string line) => Assert.Throws<FormatException>(() => TrickLine.Parse(line));

    /// <summary>
    /// A star marks a computer's play, and a wish or recipient of 0 adds nothing: "4*:LKJI fulfils"
    /// is seat 4, played by the computer, without a wish of its own.
    /// </summary>
    private static string Tell(LoggedPlay play) =>
        $"{play.Seat}{(play.ByComputer ? "*" : "")}:{play.Cards.ToIds()}"
        + (play.Wish > 0 ? $" wish {play.Wish}" : "")
        + (play.FulfilsWish ? " fulfils" : "")
        + (play.DragonRecipient > 0 ? $" to {play.DragonRecipient}" : "");
}
