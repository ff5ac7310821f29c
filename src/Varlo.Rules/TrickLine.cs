using System.Globalization;
using System.Text.RegularExpressions;

namespace Varlo.Rules;

/// <summary>One play of a stored trick.</summary>
/// <param name="ByComputer">The seat was absent or computer-run at the time.</param>
public sealed record LoggedPlay(int Seat, bool ByComputer, List<Card> Cards)
{
    /// <summary>The value wished for with this play, or 0.</summary>
    public int Wish { get; init; }

    public bool FulfilsWish { get; init; }

    /// <summary>The seat that was given this Dragon's trick, or 0.</summary>
    public int DragonRecipient { get; init; }
}

/// <summary>Reads a line of a round's trick history, such as <c>1|16|b(7);z(1);</c>.</summary>
public static partial class TrickLine
{
    private const string CourtLetters = "JQKA";

    public static List<LoggedPlay> Parse(string line)
    {
        if (line.Split('|', StringSplitOptions.RemoveEmptyEntries) is not [_, var participants, var draws])
            throw new FormatException($"'{line}' is no trick.");

        // The mark of a take-over is no play, but a note that followed it belongs to the play before.
        var entries = TakeOverMark().Replace(draws, "").Split(';', StringSplitOptions.RemoveEmptyEntries);
        if (entries.Length == 0 || entries.Length > participants.Length)
            throw new FormatException($"The plays of '{line}' do not match its seats.");
        return [.. entries.Zip(participants, Read)];
    }

    private static LoggedPlay Read(string entry, char digit)
    {
        if (digit is < '1' or > '8' || Entry().Match(entry) is not { Success: true, Groups: var parts })
            throw new FormatException($"'{entry}' of seat '{digit}' is no play.");

        var cards = CardFunctions.cardIdsToList(parts["cards"].Value).Sorted();
        var play = new LoggedPlay(Trick.SeatOfDigit(digit), digit > '4', cards);
        return parts["note"].Value switch
        {
            "" => play,
            var seat when cards.Contains(Card.Dragon) => play with { DragonRecipient = Number(seat) },
            "1" => play with { FulfilsWish = true },
            [var letter] when CourtLetters.Contains(letter) =>
                play with { Wish = CardValue.Jack + CourtLetters.IndexOf(letter) },
            var value => play with { Wish = Number(value) },
        };
    }

    // A note beyond any seat or card value is as unreadable as one that is no number.
    private static int Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new FormatException($"'{text}' is no seat and no card value.");

    [GeneratedRegex(@";?\(AI:\d\)")]
    private static partial Regex TakeOverMark();

    [GeneratedRegex(@"^\[?(?<cards>\w+)\]?(\((?<note>\w+)\))*$")]
    private static partial Regex Entry();
}
