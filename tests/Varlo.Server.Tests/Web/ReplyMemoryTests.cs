using System.Net;
using System.Net.Sockets;
using System.Text;
using Varlo.Simulator;

namespace Varlo.Server.Tests.Web;

/// <summary>Against the real server process: what the replies to callers who read slowly hold in memory together.</summary>
public sealed class ReplyMemoryTests : IDisposable
{
    private static readonly string DebugLog = $"Logs/Debug/{Reports.MatchId}/debuglog.txt";

    private const int TcpLevel = 6;
    private const int TcpMaxSegment = 2;
    private const int SmallSegment = 536;

    private readonly string home = Directory.CreateTempSubdirectory("varlo-").FullName;
    private readonly HttpClient http = new();
    private readonly ServerProcess server;
    private readonly List<Socket> slowReaders = [];

    public ReplyMemoryTests() => server = new ServerProcess(home);

    [Fact]
    public async Task Large_replies_to_slow_readers_wait_for_room_and_a_login_still_gets_through()
    {
        // A match saved for debugging, whose log anybody may fetch: some 540 KB, twice that in memory as a reply.
        var rounds = Enumerable.Repeat(Reports.Rounds()[0], 700).ToList();
        var report = Reports.Told(rounds, "0,0,0,0").WithResult(1, 0).With("Debugging", true).With("DebugInfo", "Other: x");
        Assert.Equal(HttpStatusCode.OK, (await Send("save_game.php", report.ToJsonString(), "192.0.2.1", "application/json")).StatusCode);

        // Ten callers, each with as many fetches at once as it may, and none of them reading past the first lines.
        var statuses = new List<string>();
        for (var caller = 1; caller <= 10; caller++)
        {
            for (var fetch = 0; fetch < 8; fetch++)
                statuses.Add(await FetchSlowly($"198.51.100.{caller}"));
        }

        var another = await http.SendAsync(Request(HttpMethod.Get, DebugLog, "203.0.113.1"));
        var login = await Send("controller.php", "action=version", "203.0.113.2", "application/x-www-form-urlencoded");
        Assert.Equal(
            (true, HttpStatusCode.ServiceUnavailable, "5", HttpStatusCode.OK),
            (statuses.Contains("HTTP/1.1 503 Service Unavailable"), another.StatusCode, $"{another.Headers.RetryAfter}",
                login.StatusCode));

        // Once they hang up, their room is given back.
        slowReaders.ForEach(socket => socket.Dispose());
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        HttpStatusCode status;
        do
            status = (await http.SendAsync(Request(HttpMethod.Get, DebugLog, "203.0.113.1"))).StatusCode;
        while (status != HttpStatusCode.OK && DateTime.UtcNow < deadline && await Pause());
        Assert.Equal(HttpStatusCode.OK, status);
    }

    public void Dispose()
    {
        slowReaders.ForEach(socket => socket.Dispose());
        http.Dispose();
        server.Dispose();
        Directory.Delete(home, recursive: true);
    }

    private static async Task<bool> Pause()
    {
        await Task.Delay(200);
        return true;
    }

    /// <summary>Asks for the log and reads the status line of the reply alone.</summary>
    private async Task<string> FetchSlowly(string caller)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        slowReaders.Add(socket);

        // Segments as small as a far line's, so that the server's system takes little of the reply off its hands.
        socket.SetRawSocketOption(TcpLevel, TcpMaxSegment, BitConverter.GetBytes(SmallSegment));
        await socket.ConnectAsync(IPAddress.Loopback, server.Address.Port);
        await socket.SendAsync(Encoding.ASCII.GetBytes(
            $"GET /{DebugLog} HTTP/1.1\r\nHost: localhost\r\nX-Forwarded-For: {caller}\r\n\r\n"));
        var line = new StringBuilder();
        var one = new byte[1];
        while (await socket.ReceiveAsync(one) == 1 && one[0] != '\n')
            line.Append((char)one[0]);
        return line.ToString().TrimEnd('\r');
    }

    private async Task<HttpResponseMessage> Send(string path, string body, string caller, string type)
    {
        var request = Request(HttpMethod.Post, path, caller);
        request.Content = new StringContent(body, Encoding.UTF8, type);
        return await http.SendAsync(request);
    }

    private HttpRequestMessage Request(HttpMethod method, string path, string caller)
    {
        var request = new HttpRequestMessage(method, new Uri(server.Address, path));
        request.Headers.Add("X-Forwarded-For", caller);
        return request;
    }
}
