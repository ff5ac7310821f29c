using Microsoft.Extensions.Logging.Abstractions;
using Varlo.Rooms;
using Varlo.Server.Accounts;
using Varlo.Server.Diagnostics;
using Varlo.Server.Matches;
using Varlo.Server.Web;

namespace Varlo.Server;

/// <summary>Everything behind the web paths, as plain synchronous calls that any thread may make.</summary>
public sealed class Backend
{
    private const int Kilobyte = 1024;
    private const int Megabyte = 1024 * Kilobyte;

    // The app's longest form is three fields of 254 characters, and a Korean character takes nine bytes in a form.
    private const int LargestForm = 16 * Kilobyte;

    // An app's full log comes to nearly a megabyte, and to several if its lines hold stack traces.
    private const int LargestLog = 8 * Megabyte;

    private readonly AccountStore accounts;
    private readonly Passwords passwords;
    private readonly Tokens tokens;
    private readonly TimeProvider time;

    /// <param name="logs">Where a guesser who reaches a bound is told of.</param>
    public Backend(ServerDatabase database, BackendOptions options, ILoggerFactory? logs = null)
    {
        accounts = new AccountStore(database);
        passwords = new Passwords(options.HashIterations);
        tokens = new Tokens(database, options);
        time = options.Time;

        var controller = new AccountController(
            accounts, passwords, tokens, options, (logs ?? NullLoggerFactory.Instance).CreateLogger<AccountController>());
        var names = new NameSync(accounts);
        var matches = new MatchStore(database, options);
        var uploads = new UploadStore(database, options);
        var diagnostics = new DiagnosticPaths(uploads, tokens, options.Time);
        var sittings = new Sittings(database, options);
        var results = new RankedResults(tokens, sittings, matches, options.RankedTarget);
        var replays = new Replays(matches, uploads);

        Paths =
        [
            WebPath.Post("controller.php", LargestForm, controller.Answer),
            WebPath.Get("SQL_Relais/index.php", names.Answer),
            WebPath.Post(RankedResults.RatingPath, Megabyte, results.Rate),
            WebPath.Post(RankedResults.ReportPath, Megabyte, request => SaveGame(request, results, diagnostics)),
            WebPath.Get("replay_matches.php", replays.List),
            WebPath.Get("Logs/Replay/{id}.tlog", replays.RankedLog),
            WebPath.Get("Logs/Debug/{id}/debuglog.txt", replays.DebugLog),
            WebPath.Post("debugreceiver.php", LargestLog, diagnostics.GameLog),
            WebPath.Post("save_start_log.php", LargestLog, diagnostics.StartLog),
            WebPath.Post("imagereceiver.php", 4 * Megabyte, diagnostics.Screenshot),
            WebPath.Get("to_slow_connection.php", diagnostics.SlowConnection),

            // Only a phone's background service waits for a table without being in the room.
            WebPath.Post("background.php", 4 * Kilobyte, _ => PathReply.Json(Array.Empty<object>())),
        ];
    }

    public IReadOnlyList<WebPath> Paths { get; }

    /// <summary>Whom a token belongs to, if anybody.</summary>
    public Identity? Identify(string token) =>
        tokens.AccountOf(token) is { } account
            ? new Identity(account.IdText, account.Name, account.LevelText)
            : null;

    /// <summary>Watches the connection that this token is about to admit, which ends with its login.</summary>
    internal LoginWatch Watch(string token) => tokens.Watch(token);

    /// <summary>Keeps a token that admitted a connection from running out while the connection is used.</summary>
    internal TokenInUse InUse(string token) => new(tokens, time, token);

    /// <summary>
    /// Makes an account past all rules and limits and gives a token for it, for tools that need many players.
    /// </summary>
    public string Enrol(string name, string password) => tokens.Issue(
        accounts.TryAdd(name, "", passwords.Hash(password))
        ?? throw new ArgumentException("The name is taken.", nameof(name)));

    private static PathReply SaveGame(PathRequest request, RankedResults results, DiagnosticPaths diagnostics)
    {
        var report = MatchReport.Read(request);
        return report.IsForDebugging ? diagnostics.Report(request, report) : results.File(request, report);
    }
}
