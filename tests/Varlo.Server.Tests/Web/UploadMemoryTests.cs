using System.Net;
using System.Text;
using Varlo.Simulator;

namespace Varlo.Server.Tests.Web;

/// <summary>Against the real server process: what the bodies of all callers hold in memory together.</summary>
public sealed class UploadMemoryTests : IDisposable
{
    private const string Upload = "debugreceiver.php";
    private const int LogBytes = 7 << 20;

    private readonly string home = Directory.CreateTempSubdirectory("varlo-").FullName;
    private readonly HttpClient http = new(
        new SocketsHttpHandler { Expect100ContinueTimeout = TimeSpan.FromMinutes(1) });
    private readonly ServerProcess server;

    public UploadMemoryTests() => server = new ServerProcess(home);

    [Fact]
    public async Task Uploads_of_all_callers_together_wait_for_room_and_a_login_still_gets_through()
    {
        var held = Enumerable.Range(1, 4).Select(caller => new HeldBody(GameLog(LogBytes))).ToList();
        var replies = held.Select((body, caller) => Send(Upload, body, $"192.0.2.{caller + 1}")).ToList();
        await Task.WhenAll(held.Select(body => body.Reading.Task)).WaitAsync(TimeSpan.FromMinutes(1));

        var turnedAway = await Send(Upload, Body(GameLog(LogBytes)), "192.0.2.9");
        var ownShare = await Send(Upload, Body(GameLog(LogBytes)), "192.0.2.1");
        var login = await Send("controller.php", Form(("action", "version")), "192.0.2.10");
        Assert.Equal(
            (HttpStatusCode.ServiceUnavailable, "5", HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK),
            (turnedAway.StatusCode, $"{turnedAway.Headers.RetryAfter}", ownShare.StatusCode, login.StatusCode));

        held[0].Release.SetResult();
        Assert.Equal(HttpStatusCode.OK, (await replies[0]).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Send(Upload, Body(GameLog(LogBytes)), "192.0.2.9")).StatusCode);
        held.ForEach(body => body.Release.TrySetResult());
        Assert.All(await Task.WhenAll(replies), reply => Assert.Equal(HttpStatusCode.OK, reply.StatusCode));
    }

    [Fact]
    public async Task A_body_that_does_not_say_its_length_is_refused_before_it_is_read()
    {
        var unmeasured = new HeldBody(GameLog(2000), measured: false);
        unmeasured.Release.SetResult();
        Assert.Equal(HttpStatusCode.LengthRequired, (await Send(Upload, unmeasured, "192.0.2.1")).StatusCode);
    }

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
        Directory.Delete(home, recursive: true);
    }

    private static byte[] GameLog(int length)
    {
        var frame = $$"""{"MatchID":"1","PlayerID":1,"GameLog":"","Folder":"Logs/Reserve"}""";
        return Encoding.UTF8.GetBytes(frame.Replace("\"GameLog\":\"\"", $"\"GameLog\":\"{new string('x', length - frame.Length)}\""));
    }

    private static ByteArrayContent Body(byte[] content) =>
        new(content) { Headers = { ContentType = new("application/json") } };

    private static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) => new(fields.ToDictionary());

    private async Task<HttpResponseMessage> Send(string path, HttpContent body, string caller)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, path)) { Content = body };
        request.Headers.Add("X-Forwarded-For", caller);
        request.Headers.ExpectContinue = true;
        return await http.SendAsync(request);
    }

    /// <summary>
    /// A body that sends its first kilobyte once the server reads it, then a trickle, and the rest when released. The
    /// web server ends a body that stalls for a few seconds, which a busy machine would make of a body that only waits.
    /// </summary>
    private sealed class HeldBody(byte[] content, bool measured = true) : HttpContent
    {
        private const int Trickle = 100;

        public TaskCompletionSource Reading { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var sent = 1024;
            await stream.WriteAsync(content.AsMemory(0, sent));
            await stream.FlushAsync();
            Reading.TrySetResult();
            while (!Release.Task.IsCompleted && sent + Trickle < content.Length / 2)
            {
                await Task.WhenAny(Release.Task, Task.Delay(100));
                await stream.WriteAsync(content.AsMemory(sent, Trickle));
                await stream.FlushAsync();
                sent += Trickle;
            }

            await stream.WriteAsync(content.AsMemory(sent));
        }

        protected override bool TryComputeLength(out long length)
        {
            length = content.Length;
            return measured;
        }
    }
}
