using System.Globalization;

namespace Varlo.Game.Table;

/// <summary>A short message in the player's language, and how long it stays.</summary>
public sealed record Notice(string Content, string Header, int Milliseconds)
{
    private const int UsualMilliseconds = 3000;

    /// <param name="args">
    /// The values of the content's placeholders, then optionally a header with its values, then optionally the time.
    /// </param>
    public static Notice Compose(string contentKey, IEnumerable<object> args, int language)
    {
        var values = new Queue<string>(args.Select(value =>
            Tips.tips.Translate(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "", language)));
        var content = replacePlaceholders(Tips.tips.Translate(contentKey, language), values);
        var header = values.Count > 0 && TimeIn(values) is null ? replacePlaceholders(values.Dequeue(), values) : "";
        return new Notice(content, header, TimeIn(values) ?? UsualMilliseconds);
    }

    private static int? TimeIn(Queue<string> values) =>
        values.TryPeek(out var next) && int.TryParse(next, CultureInfo.InvariantCulture, out var time) ? time : null;

    private static string replacePlaceholders(string text, Queue<string> values)
    {
        var filled = text;
        for (var k = 0; values.Count > 0 && text.Contains($"{{{k}}}", StringComparison.Ordinal); k++)
            filled = filled.Replace($"{{{k}}}", values.Dequeue(), StringComparison.Ordinal);
        return filled;
    }
}
