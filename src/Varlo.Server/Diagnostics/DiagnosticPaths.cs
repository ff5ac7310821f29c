using System.Globalization;
using System.Text;
using System.Text.Json;
using Varlo.Server.Accounts;
using Varlo.Server.Matches;
using Varlo.Server.Web;

namespace Varlo.Server.Diagnostics;

/// <summary>
/// What apps send when something went wrong. None of it needs an account, so all of it is rationed; what comes with a
/// player's login is kept apart from what comes without one.
/// </summary>
internal sealed class DiagnosticPaths(UploadStore uploads, Tokens tokens, TimeProvider time)
{
    private const int LongestField = 64;

    private static readonly string[] Folders = ["Logs/Debug", "Logs/Debug_Tests", "Logs/Reserve", "Logs/SendReport"];

    // A whole table may sit behind one address, and every seat uploads at once.
    private readonly Throttle perCaller = new(burst: 40, TimeSpan.FromSeconds(5), time);

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    public PathReply GameLog(PathRequest request)
    {
        var log = PathRequest.Parse<GameLogBody>(request.Content.Span);
        return Folders.Contains(log.Folder)
            ? Keep(request, log.Folder, PathRequest.Id(log.MatchID), request.Content)
            : throw RefusedException.Malformed("Unknown folder");
    }

    public PathReply StartLog(PathRequest request)
    {
        PathRequest.Parse<StartLogBody>(request.Content.Span);
        return Keep(request, nameof(StartLog), null, request.Content);
    }

    /// <summary>
    /// A problem report or a match saved for debugging. Its rounds can be replayed; the rest stays private.
    /// </summary>
    public PathReply Report(PathRequest request, MatchReport report)
    {
        var reply = Keep(request, nameof(Report), report.MatchId, request.Content);
        uploads.Add(UploadStore.MatchLog, report.MatchId, Encoding.UTF8.GetBytes(report.Log), IsOfPlayer(request));
        return reply;
    }

    public PathReply Screenshot(PathRequest request) =>
        request.Content.Span.StartsWith(JpegSignature)
            ? Keep(request, nameof(Screenshot), PathRequest.Id(request["matchid"]), request.Content)
            : throw RefusedException.Malformed("Not a JPEG picture");

    public PathReply SlowConnection(PathRequest request)
    {
        var (user, server) = (request["user"], request["server"]);
        if (!int.TryParse(request["ping"], CultureInfo.InvariantCulture, out var ping)
            || Math.Max(user.Length, server.Length) > LongestField)
            throw RefusedException.Malformed("Not a user, a ping and a server");

        var content = JsonSerializer.SerializeToUtf8Bytes(new { user, ping, server });
        return Keep(request, nameof(SlowConnection), null, content);
    }

    private PathReply Keep(PathRequest request, string kind, long? matchId, ReadOnlyMemory<byte> content)
    {
        if (!perCaller.TryTake(request.Caller))
            throw new RefusedException(StatusCodes.Status429TooManyRequests, "Too many uploads");
        uploads.Add(kind, matchId, content, IsOfPlayer(request));
        return PathReply.Done;
    }

    private bool IsOfPlayer(PathRequest request) =>
        request.BearerToken.Length > 0 && tokens.AccountOf(request.BearerToken) is not null;

    // The logs are kept as they came, so they are checked but not read.
    private sealed record GameLogBody(string MatchID, int PlayerID, KeptText GameLog, string Folder);

    private sealed record StartLogBody(string fileName, KeptText debugData);
}
