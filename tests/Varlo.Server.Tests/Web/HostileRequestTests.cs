using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Microsoft.Data.Sqlite;
using Varlo.Platform.Multiplayer;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;
using Varlo.Simulator;

namespace Varlo.Server.Tests.Web;

/// <summary>Against the real server process, over real sockets.</summary>
public sealed class HostileRequestTests : IDisposable
{
    private const string Password = "correct horse";
    private const string Rating = "modify_level.php";
    private const string Report = "save_game.php";
    private const string SqlText = "1' OR '1'='1'; DROP TABLE Accounts; --";

    private static readonly string[] Tables =
        ["Accounts", "Tokens", "NameChanges", "Matches", "Uploads", "Sittings", "SittingPlayers"];

    private readonly string home = Directory.CreateTempSubdirectory("varlo-").FullName;
    private readonly HttpClient http = new(
        new SocketsHttpHandler { Expect100ContinueTimeout = TimeSpan.FromMinutes(1) });
    private ServerProcess server;

    public HostileRequestTests() => server = new ServerProcess(home);

    [Fact]
    public async Task Hostile_requests_are_refused_and_the_data_outlive_a_kill()
    {
        List<string> tokens =
            [await Enrol("Anna"), await Enrol("Ben"), await Enrol("Cleo"), await Enrol("Dora"), await Enrol("Mallory")];
        var (anna, ben, mallory) = (tokens[0], tokens[1], tokens[4]);
        await Meet("prv_Anna", tokens[..4]);
        await AllRefused([new("a match at a private table", 403, Rating, Json(Reports.Match()), anna)]);

        await Meet("Table_Anna", tokens[..4]);
        await AllRefused(
            [.. ForgedResults(Rating, anna, mallory), .. ForgedResults(Report, anna, mallory), .. BadInput()]);

        var rated = await Accepted(Rating, Json(Reports.Match()), anna);
        Assert.Contains("[130,85,130,85]", rated);
        await Accepted(Report, Json(Reports.Match()), ben);
        await Accepted("imagereceiver.php", Picture(Reports.MatchId, [0xFF, 0xD8, 0xFF, 0xE0]));

        // A player who takes over from one that left after asking learns what the match gave, and rates nothing;
        // a report that was already filed is done, and filed no second time.
        var stored = Dump();
        Assert.Equal(rated, await Accepted(Rating, Json(Reports.Match()), ben));
        Assert.Equal(rated, await Accepted(Rating, Json(Reports.Match()), anna));
        await Accepted(Report, Json(Reports.Match()), anna);
        await Accepted(Report, Json(Reports.Match()), ben);
        Assert.Equal(stored, Dump());
        await AllRefused(
        [
            new("the result again, from a stranger", 403, Rating, Json(Reports.Match()), mallory),
            new("the result again, as a stranger's match", 403, Rating, Json(Reports.Match("11,12,13,15")), mallory),
            new("the result again, told otherwise", 403, Rating, Json(Reports.Match().WithResult(1060, 650)), ben),
            new("the result again, as another match", 403, Rating, Json(Reports.Match(id: "13411230000")), ben),
            new("the report again, from a stranger", 403, Report, Json(Reports.Match()), mallory),
            new("the report again, as a stranger's match", 403, Report, Json(Reports.Match("11,12,13,15")), mallory),
            new("the report again, told otherwise", 403, Report, Json(Reports.Match().WithResult(1060, 650)), ben),
            new("the report again, as another match", 403, Report, Json(Reports.Match(id: "13411230000")), ben),
        ]);

        stored = Dump();
        var log = server.Output;
        server.Dispose();
        server = new ServerProcess(home);

        Assert.Equal(stored, Dump());
        Assert.Contains("\"points\":130", await Accepted("controller.php", Form(("action", "token"), ("token", anna))));
        Assert.Contains("RoundLogs", await Accepted($"Logs/Replay/{Reports.MatchId}.tlog"));
        // The sitting is kept with the rest: a result that comes after a restart is answered as before, and moves nothing.
        Assert.Equal(rated, await Accepted(Rating, Json(Reports.Match()), ben));
        await Accepted(Report, Json(Reports.Match()), anna);
        Assert.Equal(stored, Dump());
        Assert.DoesNotContain("fail:", log);
        Assert.All([Password, .. tokens], secret => Assert.DoesNotContain(secret, log + stored));
    }

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
        Directory.Delete(home, recursive: true);
    }

    private static Attack[] ForgedResults(string path, string player, string stranger) =>
    [
        new("no token", 401, path, Json(Reports.Match())),
        new("a made-up token", 401, path, Json(Reports.Match()), "made-up"),
        new("a stranger's token", 403, path, Json(Reports.Match()), stranger),
        new("a stranger who seats himself", 403, path, Json(Reports.Match("11,12,13,15")), stranger),
        new("a player who seats a stranger", 403, path, Json(Reports.Match("11,15,13,14")), player),
        new("a player in two seats", 400, path, Json(Reports.Match("11,12,011,14")), player),
        new("SQL for a player", 400, path, Json(Reports.Match($"11,12,13,{SqlText}")), player),
        new("three players", 400, path, Json(Reports.Match("11,12,13")), player),
        new("a match id that climbs", 400, path, Json(Reports.Match(id: "../../1")), player),
        new("an endless match id", 400, path, Json(Reports.Match(id: new string('9', 30))), player),
        new("the loser as winner", 400, path, Json(Reports.Match().With("Winnerteam", 2)), player),
        new("no result", 400, path, Json(Reports.Match().With("Result", null)), player),
        new("a round that is none", 400, path, Json(Reports.Match().With("RoundLogs", "[null]")), player),
        new("half a round", 400, path, Json(Reports.Match().With("RoundLogs", """[{"RoundNumber":1}]""")), player),
        new("half a character", 400, path, Json(Reports.Match("@").ToJsonString().Replace("@", @"\ud800")), player),
        new("an oversized body", 413, path, Json(Reports.Match().With("PlayerStat", new string('x', 2 << 20))), player),
    ];

    private static Attack[] BadInput() =>
    [
        new("a log path that climbs", 404, "Logs/Replay/../../server.db"),
        new("an escaped climb", 400, "Logs/Debug/..%2F..%2Fserver.db/debuglog.txt"),
        new("a folder that climbs", 400, "debugreceiver.php", Json(Reports.GameLog().With("Folder", "Logs/Debug/../Replay"))),
        new("the ranked logs' folder", 400, "debugreceiver.php", Json(Reports.GameLog().With("Folder", "Logs/Replay"))),
        new("a log that is no text", 400, "debugreceiver.php", Json(Reports.GameLog().With("GameLog", 5))),
        new("a log of broken characters", 400, "save_start_log.php", Raw([.. """{"fileName":"a","debugData":"""u8, 0x22, 0xC3, 0x28, 0x22, 0x7D])),
        new("a picture that climbs", 400, "imagereceiver.php", Picture("../1", [0xFF, 0xD8, 0xFF])),
        new("a script as picture", 400, "imagereceiver.php", Picture("1", "<script>"u8.ToArray())),
        new("an oversized picture", 413, "imagereceiver.php", Picture("1", new byte[5 << 20])),
        new("a multipart without parts", 400, "imagereceiver.php", Typed("--x\r\nbroken", "multipart/form-data; boundary=x")),
        new("a multipart without boundary", 400, "imagereceiver.php", Typed("x", "multipart/form-data")),
        new("SQL for a player id", 400, $"replay_matches.php?action=get&player_id={Uri.EscapeDataString(SqlText)}"),
        new("SQL for a name id", 400, $"SQL_Relais/index.php?action=all&id={Uri.EscapeDataString(SqlText)}"),
        new("a ping that is none", 400, "to_slow_connection.php?user=a&ping=x&server=b"),
        new("torn JSON", 400, "save_start_log.php", Json("""{"fileName": "a""")),
        new("bottomless JSON", 400, "debugreceiver.php", Json(new string('[', 100_000))),
        new("no JSON at all", 400, Report, new ByteArrayContent([0xFF, 0xFE, 0])),
        new("the wrong method", 405, Rating),
        new("a form with a zero byte", 400, "controller.php", Typed("action=%00", "application/x-www-form-urlencoded")),
        new("a form in a strange script", 400, "controller.php", Typed("action=version", "application/x-www-form-urlencoded; charset=utf-7")),
        new("an oversized form", 413, "controller.php", Credentials("register", "Eve", new string('x', 20_000))),
        new("SQL for a name", 200, "controller.php", Credentials("login", SqlText, SqlText)),
        new("SQL for a new name", 200, "controller.php", Credentials("register", SqlText, Password)),
        new("a computer's account", 200, "controller.php", Credentials("login", "[KI] Dragon", "")),
        new("deleting another's account", 200, "controller.php", Credentials("deleteUser", "Anna", "")),
        new("no token to log in with", 200, "controller.php", Form(("action", "token"))),
        new("no form", 200, "controller.php", Json("{}")),
    ];

    private static StringContent Json(object body) => Typed($"{body}", "application/json");

    private static ByteArrayContent Raw(byte[] body) =>
        new(body) { Headers = { ContentType = MediaTypeHeaderValue.Parse("application/json") } };

    private static StringContent Typed(string body, string type) =>
        new(body) { Headers = { ContentType = MediaTypeHeaderValue.Parse(type) } };

    private static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
        new(fields.ToDictionary());

    private static FormUrlEncodedContent Credentials(string action, string name, string password) =>
        Form(("action", action), ("username", name), ("password", password), ("email", "a@b.example"));

    private static MultipartFormDataContent Picture(string matchId, byte[] content) =>
        new()
        {
            { new ByteArrayContent(content), "file", "../../screenshot" },
            { new StringContent(matchId), "matchid" },
        };

    private async Task<string> Enrol(string name)
    {
        await Accepted("controller.php", Credentials("register", name, Password));
        return $"{JsonNode.Parse(await Accepted("controller.php", Credentials("login", name, Password)))!["token"]}";
    }

    /// <summary>The players sit down in the room, and the first starts the match as the app does.</summary>
    private async Task Meet(string room, List<string> tokens)
    {
        var links = tokens.ConvertAll(token => SignalRLink.To(server.Address)(token));
        foreach (var link in links)
        {
            link.Send(new JoinOrCreate(room, new RoomOptions()));
            await Hear<Joined>(link);
        }

        var seats = Enumerable.Range(0, links.Count).Select(seat => new { PlayerId = seat + 1, NetworkId = $"{11 + seat}" });
        links[0].Send(new Call(RankedTables.SeatsCall, [Envelope(JsonSerializer.Serialize(seats))], CallTarget.Others));
        links[0].Send(new Call(RankedTables.StartCall, [Envelope(Reports.MatchId)], CallTarget.Others));
        if (RoomNames.IsRanked(room))
            await Hear<SittingStarted>(links[^1]);
        links.ForEach(link => link.Dispose());
    }

    private static async Task Hear<T>(IRelayLink link)
        where T : Notice
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        while (!link.TryReceive(out var arrival) || arrival.Notice is not T)
            await Task.Delay(5, patience.Token);
    }

    private static string Envelope(string value) => JsonSerializer.Serialize(
        new { c = "", s = 1, r = 0, ts = "1", a = 0, m = true, d = false, v = value });

    private async Task AllRefused(Attack[] attacks)
    {
        var before = Dump();
        foreach (var attack in attacks)
        {
            var (status, text) = await Send(attack.Path, attack.Body, attack.Token);
            var isRefusal = status == attack.Status
                && (status != (int)HttpStatusCode.OK || text.Contains("\"detail\""));
            Assert.True(isRefusal && Dump() == before, $"{attack.Path}, {attack.Name}: {status} {text}");
        }
    }

    private async Task<string> Accepted(string path, HttpContent? body = null, string? token = null)
    {
        var (status, text) = await Send(path, body, token);
        Assert.True(status == (int)HttpStatusCode.OK && !text.Contains("\"detail\""), $"{path}: {status} {text}");
        return text;
    }

    private async Task<(int Status, string Text)> Send(string path, HttpContent? body, string? token)
    {
        var address = new Uri(
            $"{server.Address}{path}", new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        using var request =
            new HttpRequestMessage(body is null ? HttpMethod.Get : HttpMethod.Post, address) { Content = body };
        request.Headers.Authorization = token is null ? null : new("Bearer", token);

        // The server hangs up on an oversized body, so ask first to be sure of hearing why.
        request.Headers.ExpectContinue = body is not null;
        using var response = await http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private string Dump()
    {
        using var database = new SqliteConnection(
            $"Data Source={Path.Combine(home, ServerDatabase.FileName)};Pooling=false;Mode=ReadOnly");
        database.Open();
        var rows =
            Tables.SelectMany(table => database.Query($"SELECT * FROM {table}")).Cast<IDictionary<string, object>>();
        return string.Join('|', rows.SelectMany(row => row.Values).Select(value => value is byte[] bytes ? Encoding.Latin1.GetString(bytes) : value));
    }

    private sealed record Attack(string Name, int Status, string Path, HttpContent? Body = null, string? Token = null);
}
