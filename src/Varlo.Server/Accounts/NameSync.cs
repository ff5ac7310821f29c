using Varlo.Server.Web;

namespace Varlo.Server.Accounts;

/// <summary>
/// Keeps each app's table of user names up to date: "all" lists newer accounts, "news" changed names.
/// </summary>
internal sealed class NameSync(AccountStore accounts)
{
    public PathReply Answer(PathRequest request) => PathReply.Json(request["action"] switch
    {
        "all" => accounts.NamesAfter(PathRequest.Id(request["id"])),
        "news" => accounts.NameChangesAfter(PathRequest.Id(request["id"])),
        _ => throw RefusedException.Malformed("Unknown action"),
    });
}
