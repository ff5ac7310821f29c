using System.Globalization;
using System.Text.Json;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// What the values of commands look like. Whether a well-formed move is legal is the engine's question.
/// </summary>
internal static class ValueForms
{
    private const int DeckSize = 56;

    public static bool Anything(string value) => true;

    public static Func<string, bool> OneOf(params string[] values) => values.Contains;

    public static bool Seat(string value) => value is [>= '1' and <= '4'];

    public static bool Number(string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    public static bool MatchId(string value) => value.Length is > 0 and <= 18 && value.All(char.IsAsciiDigit);

    public static bool CardIds(string value) =>
        value.Length <= DeckSize && value.All(CardFunctions.allCardIds.Contains);

    /// <summary>A card, the seat that it leaves, the seat that gets it, and "S" with a play step or "R".</summary>
    public static bool CardMove(string value) =>
        value is [_, _, _, 'R'] or [_, _, _, 'S', >= '0' and <= '9']
        && CardIds(value[..1]) && Seat(value[1..2]) && Seat(value[2..3]);

    /// <summary>Four hands of eight and four of six that hold every card once.</summary>
    public static bool Deal(string value) => Json(value, deal =>
    {
        var hands = deal.EnumerateArray().Select(hand => hand.GetString() ?? "").ToList();
        var cards = string.Concat(hands);
        return hands.Select(hand => hand.Length).SequenceEqual([8, 8, 8, 8, 6, 6, 6, 6])
            && CardIds(cards) && cards.Distinct().Count() == DeckSize;
    });

    public static bool SeatList(string value) => Json(value, seats =>
        seats.EnumerateArray().Select(seat => seat.GetProperty("PlayerId").GetInt32()).SequenceEqual([1, 2, 3, 4])
        && seats.EnumerateArray().All(seat => HasText(seat, "NetworkId") && HasText(seat, "PlayerName")));

    public static bool Bomb(string value) => Json(value, IsBomb);

    public static bool Report(string value) => Json(value, report => IsBomb(report) && HasText(report, "syncPoint"));

    public static bool Points(string value) => Json(value, points =>
        points.GetProperty("state").ValueKind is JsonValueKind.True or JsonValueKind.False
        && points.GetProperty("WinnerTeam").TryGetInt32(out _)
        && points.GetProperty("LooserTeam").TryGetInt32(out _)
        && points.GetProperty("NewPoints").Deserialize<int[]>() is { Length: Seats.Count });

    public static bool State(string value) => Json(value, state =>
        HasText(state, "syncPoint") && HasText(state, "waitFlags") && HasCards(state, "lastDraw")
        && state.GetProperty("currentPlayer").GetInt32() is >= 0 and <= Seats.Count
        && state.GetProperty("lastPlayer").GetInt32() is >= 0 and <= Seats.Count
        && state.GetProperty("mahjongRequest").TryGetInt32(out _));

    private static bool IsBomb(JsonElement bomb) =>
        bomb.GetProperty("bomberId").GetInt32() is >= 1 and <= Seats.Count && HasCards(bomb, "bombCards");

    private static bool HasText(JsonElement record, string key) => record.GetProperty(key).GetString() is not null;

    private static bool HasCards(JsonElement record, string key) =>
        record.GetProperty(key).GetString() is { } cards && CardIds(cards);

    private static bool Json(string value, Func<JsonElement, bool> hasForm)
    {
        try
        {
            using var document = JsonDocument.Parse(value);
            return hasForm(document.RootElement);
        }
        catch (Exception failure) when (IsMalformed(failure))
        {
            return false;
        }
    }

    /// <summary>
    /// The ways in which reading JSON fails on a text that is none, lacks a key or holds another type.
    /// </summary>
    public static bool IsMalformed(Exception failure) =>
        failure is JsonException or KeyNotFoundException or InvalidOperationException or FormatException
            or ArgumentException;
}
