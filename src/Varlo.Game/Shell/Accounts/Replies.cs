using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Varlo.Platform.Text;

namespace VarloServer;

/// <summary>A refusal. Both members are keys of the string table; a reply is a refusal when it has a detail.</summary>
public sealed record ErrorResponse(string? title, string? detail)
{
    public static ErrorResponse ServerDown { get; } = new("No Network Connection", "Can't connect to the Server.");

    public static ErrorResponse TooOld { get; } = new("to old version", "to old version for multiplayer");

    public static ErrorResponse NotPlayable { get; } = new("not playable online", "multiplayer not working");

    /// <summary>The title and the detail in the player's language.</summary>
    public (string Title, string Detail) Translate(StringTable texts, float minVersion = 0) =>
        (texts[title ?? ""],
         texts.Get(detail ?? "", ("minversion", minVersion.ToString("0.0###", CultureInfo.InvariantCulture))));
}

/// <summary>One row of the level table: a level with the first and the last points of its band.</summary>
public sealed record Levels(int Level, int Min_Punkte, int Max_Punkte);

/// <summary>The server's reply to a login. Not a record, so that it never prints its token.</summary>
public sealed class LoginOkResponse
{
    public string? token { get; init; }

    public string? username { get; init; }

    public string? id { get; init; }

    public string? level { get; init; }

    public Levels[]? levels { get; init; }

    public int points { get; init; }

    /// <summary>The oldest app that may play online.</summary>
    public float a_version { get; init; }
}

/// <summary>How a login or the deletion of an account ended.</summary>
/// <param name="MinVersion">For an app that is too old, the version that it would need.</param>
public sealed record LoginResponse(ErrorResponse? Error, float MinVersion = 0)
{
    [MemberNotNullWhen(false, nameof(Error))]
    public bool IsOk => Error is null;
}

public sealed record RegistrationResponse(ErrorResponse? Error)
{
    [MemberNotNullWhen(false, nameof(Error))]
    public bool IsOk => Error is null;
}
