/*
 * Restores a card by looking its id up in the shared table instead of building one, because cards
 * are compared by reference and a fresh object would equal none in a hand.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varlo.Rules;

/// <summary>Writes a card as a record and reads it back as the one shared card with that id.</summary>
internal sealed class CardJsonConverter : JsonConverter<Card>
{
    public override Card Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Only the id counts here; a name or value that contradicts it is ignored.
        var record = JsonSerializer.Deserialize<CardRecord>(ref reader, options);
        return CardFunctions.getCard.GetValueOrDefault(record.Id)
            ?? throw new JsonException($"'{record.Id}' is no card id.");
    }

    public override void Write(Utf8JsonWriter writer, Card value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(
            writer,
            new CardRecord(
                value.Name, value.SingleChar, value.Color, value.Id, value.Value, value.CardPoints, value.Offset),
            options);

    /// <summary>
    /// Serializing the Card itself with the same options would call this converter again without
    /// end.
    /// </summary>
    private readonly record struct CardRecord(
        string Name, char SingleChar, char Color, char Id, int Value, int CardPoints, int Offset);
}
