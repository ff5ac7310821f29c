/*
 * Binds a method and pattern to a handler and a body limit. Answer checks the length of the
 * content first, then runs the handler and turns a RefusedException into its reply; other
 * exceptions pass on to the caller.
 */
namespace Varlo.Server.Web;

/// <summary>One web path with its handler. A part of the pattern in braces becomes a field of the request.</summary>
public sealed class WebPath(string method, string pattern, int largestBody, Func<PathRequest, PathReply> handler)
{
    public string Method => method;

    public string Pattern => pattern;

    public int LargestBody => largestBody;

    public PathReply Answer(PathRequest request)
    {
        if (request.Content.Length > largestBody)
            return PathReply.Error(StatusCodes.Status413PayloadTooLarge, "The body is too large");

        try
        {
            return handler(request);
        }
        catch (RefusedException refusal)
        {
            return refusal.Reply;
        }
    }

    /// <summary>
    /// With a limit of 0, Answer refuses content of even one byte with 413.
    /// </summary>
    internal static WebPath Get(string pattern, Func<PathRequest, PathReply> handler) =>
        new(HttpMethods.Get, pattern, 0, handler);

    internal static WebPath Post(string pattern, int largestBody, Func<PathRequest, PathReply> handler) =>
        new(HttpMethods.Post, pattern, largestBody, handler);
}
