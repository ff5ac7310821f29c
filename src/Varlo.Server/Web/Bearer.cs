namespace Varlo.Server.Web;

internal static class Bearer
{
    private const string Scheme = "Bearer ";

    /// <summary>The token of the request's "Authorization" header; empty without one.</summary>
    public static string BearerToken(this HttpContext? http) =>
        $"{http?.Request.Headers.Authorization}" is var header
        && header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)
            ? header[Scheme.Length..]
            : "";
}
