namespace Varlo.Server.Web;

/// <summary>Ends a request with a 4xx status. It is thrown before anything is stored.</summary>
internal sealed class RefusedException(int status, string reason) : Exception(reason)
{
    public PathReply Reply => PathReply.Error(status, Message);

    public static RefusedException Malformed(string reason) => new(StatusCodes.Status400BadRequest, reason);
}
