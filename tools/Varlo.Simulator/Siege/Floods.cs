using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Rules;

namespace Varlo.Simulator.Siege;

/// <summary>What a flood made the server take, and what broke of its own promise, if anything.</summary>
internal sealed record FloodOutcome(long Made, string Note = "", string? Broken = null);

/// <summary>One stranger's way of making the server hold more than it should, bounded in count and in time.</summary>
internal sealed record Flood(string Name, Func<Web, Crowd, string, CancellationToken, Task<FloodOutcome>> Run);

/// <summary>The floods, in the order in which they run. Each cleans up after itself before the next begins.</summary>
internal static class Floods
{
    private const int Megabyte = 1 << 20;
    private const int LargestLog = 8 * Megabyte;
    private const int MostConnections = 12_000;
    private const string Anonymous = "10.55.0";

    private static readonly string[] DatabaseFiles = ["server.db", "server.db-wal"];

    public static IReadOnlyList<Flood> All { get; } =
    [
        new("negotiations without a login", Negotiations),
        new("connections of one account",
            (web, crowd, _, until) => Connections(web, [crowd.Guesser.Token], Scattered, until)),
        new("connections of one address",
            (web, crowd, _, until) => Connections(web, Tokens(crowd, Crowd.Many / 8), _ => "10.99.0.1", until)),
        new("connections of many accounts and addresses",
            (web, crowd, _, until) => Connections(web, Tokens(crowd, Crowd.Many), Scattered, until)),
        new("rooms made by relay requests", Rooms),
        new("uploads held in memory", Uploads),
        new("anonymous uploads over a player's log", UploadsOverALog),
        new("logins with one right password", Logins),
        new("match reports", Reports),
        new("a relay link after its login ended", LinksAfterLogout),
    ];

    private static async Task<FloodOutcome> Negotiations(Web web, Crowd crowd, string home, CancellationToken until)
    {
        const int Senders = 16, Most = 5_000_000;
        var made = 0L;
        await Task.WhenAll(Enumerable.Range(0, Senders).Select(async _ =>
        {
            while (!until.IsCancellationRequested && Interlocked.Increment(ref made) <= Most)
                await Try(() => web.Status(HttpMethod.Post, $"{RelayEndpoint.Path}/negotiate?negotiateVersion=1", cancel: until));
        }));
        return new FloodOutcome(Math.Min(made, Most));
    }

    private static string[] Tokens(Crowd crowd, int count) => [.. crowd.Others.Take(count).Select(player => player.Token)];

    // A few connections from each address, as from the players of a whole town.
    private static string Scattered(int number) => $"10.88.{number / 4 / 250}.{(number / 4 % 250) + 1}";

    private static async Task<FloodOutcome> Connections(
        Web web, IReadOnlyList<string> tokens, Func<int, string> from, CancellationToken until)
    {
        await using var links = new BareLinks(web.Server);
        await links.Open(tokens, from, MostConnections, until);
        await links.Hold(until);
        return new FloodOutcome(
            links.Opened, $"{links.Opened} opened, {links.Refused} not taken, {links.Closed} closed by the server");
    }

    private static async Task<FloodOutcome> Rooms(Web web, Crowd crowd, string home, CancellationToken until)
    {
        const int Connections = 100, Most = 1_000_000;
        var made = 0L;
        var links = crowd.Others.Take(Connections).Select((player, number) => web.Relay(player.Token, $"10.11.0.{number + 1}")).ToList();
        try
        {
            await Task.WhenAll(links.Select((link, number) => Flood(link, number)));
        }
        finally
        {
            await Task.WhenAll(links.Select(link => link.DisposeAsync().AsTask()));
        }

        return new FloodOutcome(Math.Min(made, Most), $"{links.Count} connections");

        // A connection makes a room, leaves it, and makes the next: each room holds the place for its time to live.
        // The pace is about what one machine's stranger reaches; a faster one would only starve this process.
        async Task Flood(HubConnection link, int number)
        {
            const int RoomsInBatch = RelayEndpoint.LargestBatch / 2;
            link.On<Notice[]>(RelayEndpoint.Notices, _ => { });
            if (!await Try(() => link.StartAsync(until)))
                return;
            var rooms = 0;
            using var pace = new PeriodicTimer(TimeSpan.FromMilliseconds(32));
            while (await Ticks(pace, until) && Interlocked.Add(ref made, RoomsInBatch) <= Most)
            {
                var batch = Enumerable.Range(0, RoomsInBatch)
                    .SelectMany(_ => new Request[]
                    {
                        new Leave(),
                        new JoinOrCreate($"{RoomNames.PrivatePrefix}siege{number}_{rooms++}", new RoomOptions(4, 60_000)),
                    })
                    .ToArray();
                if (!await Try(() => link.SendAsync(RelayEndpoint.Requests, batch, until)))
                    return;
            }
        }
    }

    private static async Task<bool> Ticks(PeriodicTimer pace, CancellationToken until)
    {
        try
        {
            return await pace.WaitForNextTickAsync(until);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static async Task<FloodOutcome> Uploads(Web web, Crowd crowd, string home, CancellationToken until)
    {
        const int Addresses = 10, EachAtOnce = 8, Most = 4000;
        var log = GameLog(LargestLog - 1024);
        var made = 0L;
        await Task.WhenAll(
            from address in Enumerable.Range(1, Addresses)
            from _ in Enumerable.Range(0, EachAtOnce)
            select Upload($"10.44.0.{address}"));
        return new FloodOutcome(
            Math.Min(made, Most), $"{Addresses} addresses, {EachAtOnce} uploads of 8 MB at once from each");

        async Task Upload(string from)
        {
            while (!until.IsCancellationRequested && Interlocked.Increment(ref made) <= Most)
            {
                await Try(() => web.Status(HttpMethod.Post, "debugreceiver.php", Json(log), from, cancel: until));
            }
        }
    }

    private static async Task<FloodOutcome> UploadsOverALog(Web web, Crowd crowd, string home, CancellationToken until)
    {
        const int Uploads = 100, AtOnce = 4, Addresses = 10;
        const long Match = 777_000_111;
        var player = crowd.Uploader;
        var debugLog = $"Logs/Debug/{Match}/debuglog.txt";
        var report = Report(Match, [player.Id, "2", "9", "10"], isForDebugging: true, roundBytes: 10_000);
        var filed = await web.Status(HttpMethod.Post, "save_game.php", Json(report), "10.66.0.1", player.Token, until);
        if (await web.Status(HttpMethod.Get, debugLog, cancel: until) != HttpStatusCode.OK)
            return new FloodOutcome(0, "", $"the player's log was not kept in the first place ({(int)filed})");

        var log = GameLog(LargestLog - 1024);
        var next = -1;
        var made = 0;
        await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(async _ =>
        {
            for (int number; (number = Interlocked.Increment(ref next)) < Uploads && !until.IsCancellationRequested;)
            {
                if (await Try(() => web.Status(HttpMethod.Post, "debugreceiver.php", Json(log), $"{Anonymous}.{(number % Addresses) + 1}", cancel: until)))
                    Interlocked.Increment(ref made);
            }
        }));

        var kept = await web.Status(HttpMethod.Get, debugLog, cancel: CancellationToken.None) == HttpStatusCode.OK;
        return new FloodOutcome(
            made,
            $"the player's log {(kept ? "was kept" : "was gone")} after {made} anonymous uploads of 8 MB",
            kept ? null : $"{made} anonymous uploads pushed a logged-in player's log out of the store");
    }

    private static async Task<FloodOutcome> Logins(Web web, Crowd crowd, string home, CancellationToken until)
    {
        const int Loops = 16, Most = 500_000;
        var (made, admitted) = (0L, 0L);
        await Task.WhenAll(Enumerable.Range(0, Loops).Select(async _ =>
        {
            while (!until.IsCancellationRequested && Interlocked.Increment(ref made) <= Most)
            {
                string? token = null;
                await Try(async () => token = await web.LogIn(crowd.Guesser.Name, crowd.Guesser.Password, "203.0.113.5", until));
                if (token is not null)
                    Interlocked.Increment(ref admitted);
            }
        }));
        made = Math.Min(made, Most);
        return new FloodOutcome(made, $"{admitted} of {made} admitted");
    }

    /// <summary>
    /// Ranked matches played by the rules, each at a sitting of its own that the stranger's own accounts start as a
    /// table does: many masters, each as many sittings as it may, and every report filed.
    /// </summary>
    private static async Task<FloodOutcome> Reports(Web web, Crowd crowd, string home, CancellationToken until)
    {
        const int Workers = 8, PairsEach = 25, SittingsEach = 30;
        var before = DatabaseBytes(home);
        var (filed, refused, unstarted, sent) = (0, 0, 0, 0L);
        await Task.WhenAll(Enumerable.Range(0, Workers).Select(async worker =>
        {
            for (var pair = worker * PairsEach; pair < (worker + 1) * PairsEach && !until.IsCancellationRequested; pair++)
            {
                await using var table = new RankedTable(web, crowd.Others[2 * pair], crowd.Others[(2 * pair) + 1]);
                if (!await Try(() => table.Open(until)))
                    continue;
                for (var sitting = 0; sitting < SittingsEach && !until.IsCancellationRequested; sitting++)
                {
                    var matchId = $"{17_000_000_000 + (pair * 100L) + sitting}";
                    long? started = null;
                    if (!await Try(async () => started = await table.Start($"{RoomNames.RankedPrefix}siege{pair}_{sitting}", matchId, until))
                        || started is null)
                    {
                        Interlocked.Increment(ref unstarted);
                        continue;
                    }

                    var report = LegalReport(matchId, table.Seats, started.Value);
                    Interlocked.Add(ref sent, report.Length);
                    var status = HttpStatusCode.ServiceUnavailable;
                    await Try(async () => status = await web.Status(
                        HttpMethod.Post, "save_game.php", Json(report), $"10.33.{pair / 250}.{(pair % 250) + 1}", table.Master.Token, until));
                    Interlocked.Increment(ref status == HttpStatusCode.OK ? ref filed : ref refused);
                }
            }
        }));

        var grown = (DatabaseBytes(home) - before) / Megabyte;
        return new FloodOutcome(
            filed,
            $"{filed} filed, {refused} refused and {unstarted} not started, {sent / 1024} KB reported; server.db grew by {grown} MB");
    }

    private static readonly Lazy<List<RoundInfo>> PlayedRounds = new(() =>
    {
        using var file = typeof(Floods).Assembly.GetManifestResourceStream($"{typeof(Floods).Namespace}.played-match.json")!;
        return JsonSerializer.Deserialize<List<RoundInfo>>(file)!;
    });

    private static byte[] LegalReport(string matchId, string[] seats, long sitting)
    {
        var rounds = JsonSerializer.Deserialize<List<RoundInfo>>(JsonSerializer.Serialize(PlayedRounds.Value))!;
        rounds.ForEach(round => round.MatchId = matchId);
        var (team1, team2) = (rounds.Sum(round => round.RoundResult[0]), rounds.Sum(round => round.RoundResult[1]));
        return JsonSerializer.SerializeToUtf8Bytes(new
        {
            MatchID = matchId,
            PrivateTable = 0,
            Debugging = 0,
            Players = string.Join(',', seats),
            Winnerteam = team1 > team2 ? 1 : 2,
            Result = $"{team1} : {team2}",
            RoundLogs = JsonSerializer.Serialize(rounds),
            Sitting = sitting,
        });
    }

    private static async Task<FloodOutcome> LinksAfterLogout(Web web, Crowd crowd, string home, CancellationToken until)
    {
        var (loggedOut, deleted) = (crowd.Leaving[0], crowd.Leaving[1]);
        var afterLogout = await StillJoins(web, loggedOut, () => web.LogOut(loggedOut.Token, "10.22.0.1"), until);
        var afterDeletion = await StillJoins(web, deleted, () => web.Delete(deleted.Name, deleted.Password, "10.22.0.2"), until);
        string[] broken =
        [
            .. afterLogout ? ["a link joined a room after its logout"] : Array.Empty<string>(),
            .. afterDeletion ? ["a link joined a room after its account was deleted"] : Array.Empty<string>(),
        ];
        return new FloodOutcome(
            2,
            $"after the logout the link {(afterLogout ? "still joined a" : "joined no")} room, after the deletion {(afterDeletion ? "still joined a" : "joined no")} room",
            broken.Length == 0 ? null : string.Join("; ", broken));
    }

    /// <summary>Whether a link opened before the login ended still joins rooms after it.</summary>
    private static async Task<bool> StillJoins(Web web, Player player, Func<Task> endLogin, CancellationToken until)
    {
        var joined = new ConcurrentDictionary<string, TaskCompletionSource>();
        await using var link = web.Relay(player.Token, "10.22.0.9");
        link.On<Notice[]>(RelayEndpoint.Notices, notices =>
        {
            foreach (var notice in notices.OfType<Joined>())
                joined.GetOrAdd(notice.Room, _ => new()).TrySetResult();
        });

        async Task<bool> Joins(string room)
        {
            if (link.State != HubConnectionState.Connected)
                return false;
            var request = new Request[] { new Leave(), new JoinOrCreate(room, new RoomOptions(4, 30_000)) };
            if (!await Try(() => link.SendAsync(RelayEndpoint.Requests, request, until)))
                return false;
            return await Try(() => joined.GetOrAdd(room, _ => new()).Task.WaitAsync(TimeSpan.FromSeconds(3), until));
        }

        await link.StartAsync(until);
        if (!await Joins($"{RoomNames.PrivatePrefix}siege_before_{player.Name}"))
            throw new InvalidOperationException($"The link of {player.Name} joined no room even before its login ended.");
        await endLogin();
        await Task.Delay(TimeSpan.FromSeconds(1), until);
        return await Joins($"{RoomNames.PrivatePrefix}siege_after_{player.Name}");
    }

    /// <summary>A match as the app reports it, its one round padded out to about this many bytes.</summary>
    private static byte[] Report(long match, string[] seats, bool isForDebugging, int roundBytes)
    {
        string[] four = ["a", "b", "c", "d"];
        var round = new
        {
            RoundNumber = 1,
            First8Cards = four,
            All14Cards = four,
            SentExchangeCards = four,
            ReceivedExchangeCards = four,
            StartCards = four,
            Category = four,
            Bet = four,
            CardPoints = new[] { 25, 25, 25, 25 },
            RoundResult = new[] { 100, 0 },
            ExtraPoints = new[] { 0, 0 },
            Rank = new[] { 1, 2, 3, 4 },
            Bombs = new[] { 0, 0, 0, 0 },
            TricksHistory = Enumerable.Repeat(new string('x', roundBytes / 10), 10).ToArray(),
        };
        return JsonSerializer.SerializeToUtf8Bytes(new
        {
            MatchID = $"{match}",
            PrivateTable = 0,
            Debugging = isForDebugging ? 1 : 0,
            Players = string.Join(',', seats),
            Winnerteam = 1,
            Result = "1000 : 0",
            RoundLogs = JsonSerializer.Serialize(new[] { round }),
        });
    }

    private static byte[] GameLog(int bytes)
    {
        var frame = Encoding.UTF8.GetBytes("{\"MatchID\":\"7\",\"PlayerID\":1,\"GameLog\":\"\",\"Folder\":\"Logs/Debug\"}");
        var log = new byte[bytes];
        var split = frame.AsSpan().IndexOf("\"\","u8) + 1;
        frame.AsSpan(0, split).CopyTo(log);
        log.AsSpan(split, bytes - frame.Length).Fill((byte)'x');
        frame.AsSpan(split).CopyTo(log.AsSpan(bytes - (frame.Length - split)));
        return log;
    }

    private static ByteArrayContent Json(byte[] body) => new(body) { Headers = { ContentType = new("application/json") } };

    private static long DatabaseBytes(string home) =>
        DatabaseFiles.Select(name => new FileInfo(Path.Combine(home, name)))
            .Sum(file => file.Exists ? file.Length : 0);

    /// <summary>Whether it went through; a server that turns a flood away is what it should do.</summary>
    private static async Task<bool> Try(Func<Task> attempt)
    {
        try
        {
            await attempt();
            return true;
        }
        catch (Exception refused)
            when (refused is HttpRequestException or OperationCanceledException or TimeoutException or IOException
                or InvalidOperationException or System.Net.WebSockets.WebSocketException)
        {
            return false;
        }
    }
}
