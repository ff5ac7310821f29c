/*
 * Pairs a status with finished JSON: Raw passes its string on as it stands, while Json and Error
 * serialize, which escapes the reason inside {"Error":"..."}.
 */
using System.Text.Json;

namespace Varlo.Server.Web;

/// <summary>A status and a JSON text.</summary>
public readonly record struct PathReply(int Status, string Text)
{
    internal static PathReply Done => Raw("{}");

    internal static PathReply Raw(string json) => new(StatusCodes.Status200OK, json);

    internal static PathReply Json(object value) => Raw(JsonSerializer.Serialize(value));

    internal static PathReply Error(int status, string reason) =>
        new(status, JsonSerializer.Serialize(new { Error = reason }));
}
