using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Varlo.Game.Engine;
using Varlo.Game.Records;
using Varlo.Platform.Loop;
using Varlo.Platform.Web;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>The table's requests to the web server. A failed request never stops a game step.</summary>
public sealed class LogUploads(
    GameLoop loop, LiveTable table, WebRequests web, SeatAddressing seats, CommandList rpcs, Logger debuglog,
    DiagnosticsLog log, ILogger console)
{
    private const string GameLogService = "debugreceiver.php";
    private const string StartLogService = "save_start_log.php";
    private const int FirstPause = 1000;
    private const int LongestPause = 60_000;
    private const int FirstServerError = 500;
    private const int RequestTimeout = 408;
    private const int TooManyRequests = 429;

    /// <summary>How many logs a device uploads in a minute, but for the player's own problem reports.</summary>
    public const int MostPerMinute = 4;

    /// <summary>How often another device may have this one upload a log of each kind.</summary>
    public static readonly TimeSpan RequestedUploadInterval = TimeSpan.FromMinutes(1);

    private static readonly JsonSerializerOptions Compact =
        new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly JsonSerializerOptions Indented = new(Compact) { WriteIndented = true };

    // A match's results may be due only after a logout that came while the table was still open.
    private readonly LoginHold tableLogin = HeldWhileOpen(web, table.ctDestroy);

    // Each device pays for its own uploads, so the others' requests may not use up its allowance, nor the rounds that
    // they have it deal again.
    private readonly Dictionary<string, TimeSpan> lastRequested = [];
    private readonly Queue<TimeSpan> lastMinute = [];

    /// <summary>Reports the running single-player match for debugging, without storing it as complete.</summary>
    public Func<Task> SaveForDebugging { get; set; } = () => Task.CompletedTask;

    /// <summary>The reply's text, or a JSON object whose only key is "Error".</summary>
    public async Task<string> PostRequest(string service, string json) =>
        Read(service, await web.PostJson(service, json));

    /// <summary>
    /// A post that matters after the table: one that gets no answer, a server's error, or a "not now" (too slow, too
    /// many) is sent again after ever longer pauses for as long as the app runs. The server answers a repeat as it
    /// answered the first; a refusal is an answer like any other. It goes under the login that the table was joined
    /// with, which a logout meanwhile leaves open on the server until it is answered.
    /// </summary>
    public async Task<string> PostUntilAnswered(string service, string json)
    {
        using var login = web.HoldLogin(sameAs: tableLogin);
        for (var pause = FirstPause; ; pause = Math.Min(2 * pause, LongestPause))
        {
            var reply = await web.PostJson(service, json, login);
            if (IsAnswered(reply))
                return Read(service, reply);

            log.Debug2($"No answer from {service} ({reply.Error}), asking again in {pause} ms", LogLevel.Warning);
            await loop.Delay(pause);
        }
    }

    internal async Task WriteDebugInfo(RpcInfo info)
    {
        if (IsTooSoon(info))
            return;

        log.Debug2($"My ServerAckTime: {seats.Ping}");
        var upload = GameLog(info.Value.Length == 0 ? LogFolders.Debug : info.Value);
        log.Debug2($"Transfer log to {GameLogService} with MachID = {table.Match.MatchId}");
        await PostRequest(GameLogService, upload);
        log.Debug2($"Done: {GameLogService}");

        // By now the next round may have begun, and its fresh record must not overwrite the log of a finished one.
        if (table.Match.RoundLogs is not [.., var last] || table.exitGame)
            return;
        if (last.IsRunningIn(table.Round))
            last.SaveRoundInfo(table.Round, isReadable: false);
        if (table.singleplayerMode)
            await SaveForDebugging();
    }

    internal async Task WriteStartInfo(RpcInfo info)
    {
        if (IsTooSoon(info))
            return;

        var upload = new { fileName = $"{seats.RoomName}_{seats.OwnNetworkId}", debugData = debuglog.GetLogsAsJson() };
        var reply = await web.PostJson(StartLogService, JsonSerializer.Serialize(upload, Compact));
        if (reply.IsSuccess)
            console.LogInformation("save_start_log received");
        else
            console.LogWarning("Error while writing log to server: {Error}", reply.Error);
    }

    /// <summary>
    /// An upload that another device asks for comes once a minute at most for each kind, and all together a few in a
    /// minute; the player's own problem report always goes.
    /// </summary>
    private bool IsTooSoon(RpcInfo info)
    {
        if (info.IsLocal && info.Value == LogFolders.SendReport)
            return false;

        var now = loop.Elapsed;
        while (lastMinute.TryPeek(out var oldest) && now - oldest >= RequestedUploadInterval)
            lastMinute.Dequeue();
        var isAskedAgain = !info.IsLocal && lastRequested.TryGetValue(info.Command, out var last)
            && now - last < RequestedUploadInterval;
        if (isAskedAgain || lastMinute.Count >= MostPerMinute)
        {
            log.Debug2($"{info.Command} from player {info.SenderId} not followed: asked again too soon", LogLevel.Warning);
            return true;
        }

        lastMinute.Enqueue(now);
        if (!info.IsLocal)
            lastRequested[info.Command] = now;
        return false;
    }

    private static LoginHold HeldWhileOpen(WebRequests web, CancellationToken tableClosed)
    {
        var login = web.HoldLogin();
        tableClosed.Register(login.Dispose);
        return login;
    }

    private static bool IsAnswered(WebReply reply) =>
        reply is { IsConnectionError: false, Status: < FirstServerError and not RequestTimeout and not TooManyRequests };

    private string Read(string service, WebReply reply)
    {
        if (reply.IsSuccess)
        {
            log.Debug2($"Received service {service}");
            return reply.Text;
        }

        log.Debug2($"Error while writing log to server: {reply.Error}", LogLevel.Error);
        return JsonSerializer.Serialize(new { reply.Error });
    }

    private string GameLog(string folder) => JsonSerializer.Serialize(
        new
        {
            MatchID = table.Match.MatchId,
            PlayerID = seats.OwnSeat,
            GameLog = debuglog.GetLogsAsJson(),
            RPCList = JsonSerializer.Serialize(rpcs, Compact),
            Sync = table.Round.CurrentSyncPoint?.ToString() ?? "",
            Draw = string.Create(
                CultureInfo.InvariantCulture,
                $"{table.Draw.PlayerId} {table.Draw.PlayedCards.Print(readable: true, markBomb: false, sort: true)}"),
            Folder = folder,
        },
        Indented);
}
