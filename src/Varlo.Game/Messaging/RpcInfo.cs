using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Varlo.Game.Messaging;

/// <summary>The envelope in which a command travels: one JSON object, the only argument of its remote call.</summary>
public sealed class RpcInfo
{
    /// <summary>The time stamp of a command without a unique id.</summary>
    public const string NoTimestamp = "-";

    public const int FirstHand = -1;

    private static readonly SearchValues<char> TimestampCharacters = SearchValues.Create("0123456789:.-");

    private string? text;

    public required string Command { get; init; }

    /// <summary>
    /// The seat on whose behalf the command is sent, which for a computer seat is not the sending device's.
    /// </summary>
    public required int SenderId { get; init; }

    /// <summary>0 when the command is not addressed to one seat.</summary>
    public int RecipientId { get; init; }

    public string Value { get; init; } = "";

    public string Timestamp { get; init; } = NoTimestamp;

    public RpcAck RpcAck { get; init; }

    public bool FromMasterclient { get; init; }

    public bool RunOnDiscard { get; init; }

    /// <summary>The seat of the device that sends the command again, or <see cref="FirstHand"/>.</summary>
    public int From { get; init; } = FirstHand;

    /// <summary>Set by the acknowledgement layer: the handler must not act on this command.</summary>
    public bool Discard { get; set; }

    /// <summary>The same for a command and all its resends.</summary>
    public string RpcId => field ??= $"{SenderId}|{Command}|{Timestamp}";

    public bool IsResend => From != FirstHand;

    /// <summary>The value of a command that carries a seat or a wish.</summary>
    public int Number => int.Parse(Value, CultureInfo.InvariantCulture);

    /// <summary>The command has not come from another device: it runs on the one that sends it.</summary>
    internal bool IsLocal { get; init; }

    /// <summary>Reads an envelope; null when the text is not one.</summary>
    public static RpcInfo? Parse(string envelope)
    {
        try
        {
            using var document = JsonDocument.Parse(envelope);
            var root = document.RootElement;
            var info = new RpcInfo
            {
                text = envelope,
                Command = root.GetProperty("c"u8).GetString() ?? "",
                SenderId = root.GetProperty("s"u8).GetInt32(),
                RecipientId = root.GetProperty("r"u8).GetInt32(),
                Timestamp = root.GetProperty("ts"u8).GetString() ?? "",
                RpcAck = (RpcAck)root.GetProperty("a"u8).GetInt32(),
                FromMasterclient = root.GetProperty("m"u8).GetBoolean(),
                RunOnDiscard = root.GetProperty("d"u8).GetBoolean(),
                Value = root.TryGetProperty("v"u8, out var value) ? ValueText(value) : "",
                From = root.TryGetProperty("from"u8, out var from) ? from.GetInt32() : FirstHand,
            };
            return info.IsInRange ? info : null;
        }
        catch (Exception failure) when (ValueForms.IsMalformed(failure))
        {
            return null;
        }
    }

    /// <summary>The envelope's JSON text.</summary>
    public override string ToString() => text ??=
        $$"""{"c":"{{Command}}","s":{{SenderId}},"r":{{RecipientId}},"ts":"{{Timestamp}}","a":{{(int)RpcAck}}"""
        + $$""","m":{{Json(FromMasterclient)}},"d":{{Json(RunOnDiscard)}},"v":{{ValueJson}}{{FromJson}}}""";

    private bool IsInRange =>
        this is { SenderId: >= 1 and <= 4, RecipientId: >= 0 and <= 4, From: FirstHand or (>= 1 and <= 4) }
        && Enum.IsDefined(RpcAck)
        && Timestamp.Length is > 0 and <= 16 && !Timestamp.AsSpan().ContainsAnyExcept(TimestampCharacters);

    // Most commands are acknowledgements, whose value is an envelope and need not be read to know that.
    private string ValueJson => !IsResend && (Command == Commands.RPCReceived.Name || IsJsonObject(Value))
        ? Value
        : $"\"{JsonEncodedText.Encode(Value, JavaScriptEncoder.UnsafeRelaxedJsonEscaping)}\"";

    private string FromJson => IsResend ? $",\"from\":{From}" : "";

    private static string Json(bool flag) => flag ? "true" : "false";

    private static string ValueText(JsonElement value) =>
        value.ValueKind == JsonValueKind.Object ? value.GetRawText() : value.GetString() ?? "";

    private static bool IsJsonObject(string value)
    {
        if (!value.StartsWith('{'))
            return false;

        try
        {
            JsonDocument.Parse(value).Dispose();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
