using Varlo.Server.Diagnostics;
using Varlo.Server.Web;

namespace Varlo.Server.Matches;

/// <summary>The stored matches, which anybody may list and watch.</summary>
internal sealed class Replays(MatchStore matches, UploadStore uploads)
{
    public PathReply List(PathRequest request) =>
        request["action"] == "get"
            ? PathReply.Json(matches.NewestOf(PathRequest.Id(request["player_id"])))
            : throw RefusedException.Malformed("Unknown action");

    public PathReply RankedLog(PathRequest request) => LogOrNotFound(matches.LogOf(PathRequest.Id(request["id"])));

    /// <summary>
    /// The app asks here first, and anybody can upload for debugging: a ranked log must not be hidden by that.
    /// </summary>
    public PathReply DebugLog(PathRequest request)
    {
        var id = PathRequest.Id(request["id"]);
        return LogOrNotFound(matches.LogOf(id) is null ? uploads.NewestText(UploadStore.MatchLog, id) : null);
    }

    private static PathReply LogOrNotFound(string? log) =>
        log is null ? PathReply.Error(StatusCodes.Status404NotFound, "No such match") : PathReply.Raw(log);
}
