namespace Varlo.Platform.Web;

/// <summary>How a request ended: with the server's status and text, or with the reason why there was none.</summary>
public sealed class WebReply(int status, string text)
{
    private string? connectionError;

    /// <summary>The HTTP status; 0 when the server did not answer.</summary>
    public int Status => status;

    public string Text => text;

    public bool IsSuccess => status is >= 200 and < 300;

    public bool IsConnectionError => connectionError is not null;

    /// <summary>
    /// The server could not be reached, and had been reached, or not yet tried, before: the first request of a
    /// silence, rather than one more within it.
    /// </summary>
    public bool BeginsSilence { get; internal set; }

    /// <summary>What went wrong; empty after a success.</summary>
    public string Error => connectionError ?? (IsSuccess ? "" : $"HTTP status {status}");

    public static WebReply Unanswered(string reason) => new(0, "") { connectionError = reason };
}
