using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;

namespace Varlo.Server;

/// <summary>What a host may hand the backend in place of the real thing.</summary>
public sealed record BackendOptions
{
    public static decimal OwnVersion { get; } = decimal.Parse(
        typeof(Backend).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion,
        CultureInfo.InvariantCulture);

    /// <summary>The version that is announced; older apps refuse to play online.</summary>
    public decimal AppVersion { get; init; } = OwnVersion;

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The source of tokens.</summary>
    public Action<byte[]> FillWithChance { get; init; } = bytes => RandomNumberGenerator.Fill(bytes);

    /// <summary>How long a login lasts without being used.</summary>
    public TimeSpan UnusedTokenLifetime { get; init; } = TimeSpan.FromDays(90);

    /// <summary>The rounds of PBKDF2 with SHA-512 that one password costs.</summary>
    public int HashIterations { get; init; } = 220_000;

    /// <summary>
    /// How long the server keeps a ranked sitting. An app asks for its result until it is answered, and a phone may be
    /// away for weeks; a report after that is refused.
    /// </summary>
    public TimeSpan SittingHorizon { get; init; } = TimeSpan.FromDays(30);

    /// <summary>The points at which a ranked match ends, as the game has them; a short match for a test needs fewer.</summary>
    public int RankedTarget { get; init; } = 1000;

    /// <summary>
    /// What reports, logs and screenshots may take on disk together. Those of logged-in players and those that came
    /// without a login each have half of it, and the oldest of each make room for the newest.
    /// </summary>
    public long KeptUploadBytes { get; init; } = 512L << 20;

    /// <summary>
    /// What the bodies of all requests under way may hold in memory together; each is read whole before it is answered.
    /// Beyond it a request is turned away, before its body is read, with a time after which to try again.
    /// </summary>
    public int BodyBytesAtOnce { get; init; } = 32 << 20;

    /// <summary>The share of <see cref="BodyBytesAtOnce"/> that one caller may take, enough for the largest log.</summary>
    public int BodyBytesOfOneCaller { get; init; } = 8 << 20;

    /// <summary>What uploads leave of <see cref="BodyBytesAtOnce"/> to logins and other small forms.</summary>
    public int BodyBytesKeptForForms { get; init; } = 4 << 20;

    /// <summary>
    /// What the replies under way may hold in memory together, which a caller that reads slowly keeps for as long as it
    /// reads. Beyond it a large reply is turned away with a time after which to ask again.
    /// </summary>
    public int ReplyBytesAtOnce { get; init; } = 32 << 20;

    /// <summary>The share of <see cref="ReplyBytesAtOnce"/> that one caller may take.</summary>
    public int ReplyBytesOfOneCaller { get; init; } = 8 << 20;

    /// <summary>
    /// The places that the players behind one address may hold in one room of a kind that the game defines: a
    /// household's, and no stranger's whole public room. A ranked table holds fewer, so a household may fill one.
    /// </summary>
    public int PlacesPerAddress { get; init; } = 8;

    /// <summary>What the logs of the ranked matches may take on disk together; the oldest make room for the newest.</summary>
    public long KeptMatchBytes { get; init; } = 1L << 30;
}
