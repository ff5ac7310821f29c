namespace Varlo.Platform.Web;

/// <summary>Carries web requests: over sockets in the app, on a virtual clock in the simulator.</summary>
public interface IWebTransport
{
    /// <summary>
    /// Returns at once, and answers at most once, at any time and from any thread. The token is cancelled when nobody
    /// waits for the answer any more.
    /// </summary>
    void Send(WebCall call, Action<WebReply> answer, CancellationToken abandoned);
}
