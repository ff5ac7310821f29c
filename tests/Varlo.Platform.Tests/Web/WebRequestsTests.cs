/*
 * Checks where requests may go and when they are given up. The test class is itself the transport:
 * it records each call with its cancellation token and never answers, so a reply can only come
 * from WebRequests. The clock is virtual and moves only in Pass.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Varlo.Platform.Loop;
using Varlo.Platform.Storage;
using Varlo.Platform.Web;

namespace Varlo.Platform.Tests.Web;

public class WebRequestsTests : IWebTransport
{
    private readonly VirtualClock clock = new();
    private readonly GameLoop loop;
    private readonly List<(WebCall Call, CancellationToken Abandoned)> sent = [];

    public WebRequestsTests() => loop = new GameLoop(clock, NullLogger.Instance);

    /// <summary>
    /// Plain http passes for localhost only. Another host or another port is refused, and so is a
    /// path that climbs out of the base: /varlo/Logs/../../a.php comes to /a.php, outside /varlo/.
    /// </summary>
    [Theory]
    [InlineData("https://games.example/varlo", "a.php", "https://games.example/varlo/a.php?user=a%26b")]
    [InlineData("http://localhost:5757", "a.php", "http://localhost:5757/a.php?user=a%26b")]
    [InlineData("http://games.example/", "a.php", null)]
    [InlineData("https://games.example/", "//other.example/a.php", null)]
    [InlineData("https://games.example/", "https://games.example:444/a.php", null)]
    [InlineData("https://games.example/varlo/", "Logs/../../a.php", null)]
    public void The_token_goes_only_to_the_configured_server_and_never_in_the_clear(
        string server, string path, string? address)
    {
        var reply = To(server).Get(path, [("user", "a&b")]);

        Assert.Equal(address is null ? [] : [(address, "secret")],
            sent.Select(each => (each.Call.Address.AbsoluteUri, each.Call.BearerToken)));
        // A refused call is answered at once, without being sent. One that was sent stays open, as
        // this transport never answers.
        Assert.Equal(address is null, reply.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_silent_server_is_given_up_at_the_time_limit()
    {
        WebReply? reply = null;
        // Started in the loop, so that the waiting code goes on within a step and reply is set
        // before Pass returns.
        loop.Start(async () => reply = await To("https://games.example/").PostJson("a.php", "{}"));

        // One millisecond short of the limit nothing may have happened yet; the next one must end
        // the call.
        Pass(WebRequests.LimitMilliseconds - 1);
        Assert.Null(reply);
        Pass(1);
        Assert.True(reply is { IsSuccess: false, IsConnectionError: true });
        // The transport is told as well, so that it can drop the connection.
        Assert.True(sent[0].Abandoned.IsCancellationRequested);
    }

    void IWebTransport.Send(WebCall call, Action<WebReply> answer, CancellationToken abandoned) =>
        sent.Add((call, abandoned));

    private WebRequests To(string server)
    {
        var settings = new StoredSettings(new MemorySettings(), loop);
        settings.SetString("token", "secret");
        return new WebRequests(loop, this, ServerAddresses.At(new Uri(server)), settings);
    }

    private void Pass(int milliseconds)
    {
        clock.Advance(TimeSpan.FromMilliseconds(milliseconds));
        loop.Step();
    }
}
