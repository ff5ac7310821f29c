using System.Globalization;
using System.Text.Json;

namespace Varlo.Server.Web;

/// <summary>A request as the handlers see it. Reading something that it lacks refuses the request.</summary>
public sealed class PathRequest
{
    private const int LongestNumber = 11;

    private static readonly JsonSerializerOptions Strict = new()
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>The sender's network address, by which requests are counted.</summary>
    public required string Caller { get; init; }

    public string BearerToken { get; init; } = "";

    /// <summary>The values of the path, the query and the form.</summary>
    public Dictionary<string, string> Fields { get; } = [];

    /// <summary>The body, unless it was a form; of a multipart form, its file.</summary>
    public ReadOnlyMemory<byte> Content { get; set; }

    /// <summary>A field's text; empty when it is missing.</summary>
    internal string this[string name] => Fields.GetValueOrDefault(name, "");

    /// <summary>Reads the id of a match or an account: digits and nothing else.</summary>
    internal static long Id(string text) =>
        text.Length is > 0 and <= LongestNumber && text.All(char.IsAsciiDigit)
            ? long.Parse(text, CultureInfo.InvariantCulture)
            : throw RefusedException.Malformed("An id is made of digits");

    internal static T Parse<T>(ReadOnlySpan<byte> json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Strict) ?? throw new JsonException();
        }
        catch (JsonException)
        {
            throw RefusedException.Malformed("Not the expected JSON");
        }
    }
}
