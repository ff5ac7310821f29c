using System.Data.Common;
using Microsoft.Extensions.Logging;
using Varlo.Platform.Storage;
using Varlo.Platform.Web;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>Brings earlier matches back into the match record, from the history store or from the web server.</summary>
public sealed class Database(SqlStore history, WebRequests web, Match match, ReplayHandover handover, ILogger log)
{
    public Database(Device device)
        : this(device.History, device.Web, device.Match, new ReplayHandover(device.Settings), device.Log)
    {
    }

    public int CountPlayedRounds()
    {
        try
        {
            return history.Query<int>("SELECT COUNT(*) FROM RoundPlayerInfo")[0] / Seats.Count;
        }
        catch (DbException failure)
        {
            log.LogError(failure, "CountPlayedRounds failed with message {Message}\nReturns 0", failure.Message);
            return 0;
        }
    }

    /// <summary>The id of the single-player match that was left unfinished, if there is one.</summary>
    public string? CheckForSuspendedMatch()
    {
        try
        {
            const string Suspended =
                "SELECT MatchId FROM GameInfo WHERE Complete = 0 AND SinglePlayer = 1 AND MatchId <> ''";
            return history.TryQueryFirst<GameInfo>(out var row, Suspended) ? row.MatchId : null;
        }
        catch (DbException failure)
        {
            log.LogError(failure, "CheckforSuspendedMatch failed with message {Message}", failure.Message);
            return null;
        }
    }

    /// <summary>
    /// False, with the match record untouched, for a match without rounds, which is dropped from the history.
    /// </summary>
    /// <param name="roundNr">The one round to restore, or 0 for all.</param>
    public bool RestoreMatch(string matchId, int roundNr = 0)
    {
        var rounds = StoredRounds.Read(history, matchId, roundNr);
        if (rounds.Count == 0 && roundNr == 0)
            history.Execute("DELETE FROM GameInfo WHERE MatchId = ?", matchId);
        return Adopt(matchId, rounds, doReplay: false);
    }

    /// <summary>False, with the match record untouched, when the server has no usable log.</summary>
    public async Task<bool> RestoreMatchFromServer(string matchId, CancellationToken token = default)
    {
        var rounds = RoundLogs.ParseServerLog(await slurpServerLog(matchId, token));
        rounds.ForEach(round => round.MatchId = matchId);
        return Adopt(matchId, rounds, doReplay: true);
    }

    /// <summary>
    /// Loads the match that a request names, with placeholders for its players, whose names neither store keeps.
    /// "doReplay" is set afterwards exactly if that has succeeded.
    /// </summary>
    public async Task<bool> RestoreForReplay(string replayGameId, CancellationToken token = default)
    {
        // Cleared while the server is asked, as the player may leave the screen or close the app meanwhile.
        handover.SetMode(doReplay: false, runDebug: false);
        var restored = ReplayRequest.Parse(replayGameId) switch
        {
            { Source: ReplayRequest.FromHistory } request => RestoreMatch(request.MatchId),
            { Source: ReplayRequest.FromServer } request => await RestoreMatchFromServer(request.MatchId, token),
            _ => false,
        };

        // The names and the own seat of the match shown before would be wrong; the replay list puts its own in.
        if (restored)
            handover.StoreNamelessSeats();
        handover.SetMode(doReplay: restored, runDebug: false);
        return restored;
    }

    private bool Adopt(string matchId, List<RoundInfo> rounds, bool doReplay)
    {
        if (rounds.Count == 0)
            return false;
        match.Load(matchId, rounds);
        handover.storeMatchInfoInSettings(match, doReplay);
        return true;
    }

    private async Task<string> slurpServerLog(string matchId, CancellationToken token)
    {
        // The id is typed in or sent by the server, and becomes part of a path.
        if (matchId.Length == 0 || !matchId.All(char.IsAsciiDigit))
            return "";
        var debugLog = await slurpFile($"Logs/Debug/{matchId}/debuglog.txt", token);
        return debugLog.Length > 0 ? debugLog : await slurpFile($"Logs/Replay/{matchId}.tlog", token);
    }

    private async Task<string> slurpFile(string path, CancellationToken token)
    {
        var reply = await web.Get(path, token);
        if (reply.IsSuccess)
            return reply.Text;
        log.LogInformation("{Path}: {Error}", path, reply.Error);
        return "";
    }
}
