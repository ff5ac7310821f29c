/*
 * Lets tests call the server's path handlers directly, without HTTP. The constructor sets up one
 * database and one set of options, which the backend and the sittings share, so a match seated
 * through Seat is there for the handlers. Account goes through Get, and Get through Ask, which
 * builds the request and hands it to the path with the given pattern. Time comes from the virtual
 * clock, and log entries gather in LogLines.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Varlo.Platform.Loop;
using Varlo.Server.Matches;
using Varlo.Server.Web;

namespace Varlo.Server.Tests;

/// <summary>The handlers on a virtual clock, with a database in memory.</summary>
internal sealed class TestBackend : IDisposable
{
    private readonly ServerDatabase database;

    /// <param name="home">The folder of the database; without one it is in memory.</param>
    public TestBackend(
        long keptUploadBytes = 1 << 20, double unusedTokenDays = 90, long keptMatchBytes = 1 << 30, string? home = null)
    {
        database = home is null ? ServerDatabase.InMemory() : ServerDatabase.Open(home);
        // Clock and Log are set by their initialisers, which run before this body, so both are
        // ready here. The default limits are 1 MiB of uploads and 1 GiB of matches.
        Options = new BackendOptions
        {
            Time = Clock,
            HashIterations = 1,
            KeptUploadBytes = keptUploadBytes,
            KeptMatchBytes = keptMatchBytes,
            UnusedTokenLifetime = TimeSpan.FromDays(unusedTokenDays),
        };
        Backend = new Backend(database, Options, LoggerFactory.Create(logs => logs.AddProvider(Log)));
        Sittings = new Sittings(database, Options);
    }

    public BackendOptions Options { get; }

    public ServerDatabase Database => database;

    /// <summary>Where the relay writes down the ranked matches that start.</summary>
    public Sittings Sittings { get; }

    /// <summary>
    /// Tables advances this same clock by 10 ms before each request to its relay.
    /// </summary>
    public VirtualClock Clock { get; } = new();

    public Backend Backend { get; }

    /// <summary>What the server logged, a line for each entry.</summary>
    public LogLines Log { get; } = new();

    /// <summary>
    /// Copied into each request that Ask builds, so a test can change callers between two calls.
    /// </summary>
    public string Caller { get; set; } = "home";

    /// <summary>Writes down a ranked match as the relay does at its start.</summary>
    public long Seat(string players = "11,12,13,14", string matchId = Reports.MatchId, string room = "Table_a") =>
        Sittings.Start(room, matchId, players.Split(','), players.Split(',')[0])!.Value;

    /// <summary>
    /// Fields left at their defaults are still sent, the name and token as empty strings.
    /// </summary>
    public JsonNode Account(
        string action, string name = "", string password = "secret", string email = "a@b.example", string token = "") =>
        Get("controller.php", ("action", action), ("username", name), ("password", password), ("email", email), ("token", token));

    /// <summary>
    /// For replies in JSON; other text makes Parse throw. Use Ask where the reply itself matters.
    /// </summary>
    public JsonNode Get(string pattern, params (string Name, string Value)[] fields) =>
        JsonNode.Parse(Ask(pattern, "", "", fields).Text)!;

    /// <summary>
    /// The body is sent as its ToString text in UTF-8: a JsonObject becomes its JSON, and an empty
    /// string an empty body.
    /// </summary>
    public PathReply Ask(string pattern, object body, string token = "", params (string Name, string Value)[] fields)
    {
        var request = new PathRequest
        {
            Caller = Caller,
            BearerToken = token,
            Content = Encoding.UTF8.GetBytes($"{body}"),
        };
        foreach (var (name, value) in fields)
            request.Fields[name] = value;
        // Single throws unless exactly one path has this pattern, so a mistyped pattern fails at
        // once.
        return Backend.Paths.Single(path => path.Pattern == pattern).Answer(request);
    }

    public void Dispose() => database.Dispose();
}

/// <summary>Keeps each entry as its level and its text.</summary>
internal sealed class LogLines : ILoggerProvider, ILogger
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            // The copy is made under the lock that Log takes, so a test can go through it while
            // entries are still being added.
            lock (lines)
                return [.. lines];
        }
    }

    /// <summary>
    /// One instance serves all categories, which puts their entries into one list in the order they
    /// arrive.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => this;

    public bool IsEnabled(LogLevel logLevel) => true;

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public void Log<TState>(
        LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // An entry reads like "Warning: text". The exception shows up only as far as the formatter
        // includes it.
        lock (lines)
            lines.Add($"{logLevel}: {formatter(state, exception)}");
    }

    public void Dispose()
    {
    }
}
