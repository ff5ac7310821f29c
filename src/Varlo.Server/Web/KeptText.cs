using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Varlo.Server.Web;

/// <summary>
/// A JSON string that is checked to be text, but not read into memory as one: a log is kept as the bytes that came.
/// </summary>
[JsonConverter(typeof(Converter))]
internal readonly struct KeptText
{
    private sealed class Converter : JsonConverter<KeptText>
    {
        public override KeptText Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader is { TokenType: JsonTokenType.String, HasValueSequence: false } && Utf8.IsValid(reader.ValueSpan)
                ? default
                : throw new JsonException("Not a text");

        public override void Write(Utf8JsonWriter writer, KeptText value, JsonSerializerOptions options) =>
            throw new NotSupportedException();
    }
}
