using Varlo.Server.Web;

namespace Varlo.Server.Accounts;

/// <summary>
/// "controller.php". A refusal has status 200 like any other reply: the app forgets a refused login only in a reply
/// that succeeded, and takes any other status for a server that is down.
/// </summary>
internal sealed partial class AccountController(
    AccountStore accounts, Passwords passwords, Tokens tokens, BackendOptions options, ILogger log)
{
    private static readonly object Accepted = new();

    private readonly Throttle registrations = new(burst: 20, TimeSpan.FromMinutes(5), options.Time);

    // Counted for each caller and account together, so that a guesser slows down only itself, and the people who
    // share its address still log in to their own accounts.
    private readonly Throttle failuresByGuesser = new(burst: 10, TimeSpan.FromSeconds(30), options.Time);

    // More generous than one guesser's share, so that one stranger cannot lock a player out.
    private readonly Throttle failuresByAccount = new(burst: 30, TimeSpan.FromSeconds(10), options.Time);

    // Over all accounts, and whether the password was right or not: each attempt costs the processor a slow hash, so
    // one address can neither take a guesser's share at every account nor keep the cores hashing one right password.
    // Far more than the players behind one shared address log in with a password together.
    private readonly Throttle loginsByCaller = new(burst: 100, TimeSpan.FromSeconds(5), options.Time);

    public PathReply Answer(PathRequest request) => PathReply.Json(request["action"] switch
    {
        "login" => WithPassword(request, account => LoginRecord(account, tokens.Issue(account))),
        "token" => tokens.AccountOf(request["token"]) is { } account
            ? LoginRecord(account, request["token"])
            : Refusal.UnknownToken,
        "logout" => LogOut(request),
        "register" => Register(request) ?? Accepted,
        "deleteUser" => WithPassword(request, Delete),
        "version" => new { a_version = options.AppVersion, i_version = options.AppVersion },
        _ => Refusal.UnknownAction,
    });

    // Says nothing of whether the token was any good.
    private object LogOut(PathRequest request)
    {
        tokens.End(request["token"]);
        return Accepted;
    }

    private Refusal? Register(PathRequest request)
    {
        var (name, email, password) = (request["username"], request["email"], request["password"]);
        if (RegistrationRules.Check(name, email, password) is { } fault)
            return fault;
        if (!registrations.TryTake(request.Caller, out var reached))
        {
            if (reached)
                TooManyRegistrations(log, request.Caller, name);
            return Refusal.TooManyAttempts;
        }

        return accounts.TryAdd(name, email, passwords.Hash(password)) is null ? Refusal.NameTaken : null;
    }

    private object Delete(Account account)
    {
        tokens.HaveEnded(accounts.Delete(account));
        return Accepted;
    }

    // Every attempt counts as failed until it has succeeded, or many guesses at once would all get through. One that
    // succeeds is given back to the bounds of its account, so that a player may log in as often as needed, but not to
    // its address's.
    private object WithPassword(PathRequest request, Func<Account, object> proceed)
    {
        // A name that opens nothing is not worth counting, and counting it would let a stranger fill the memory.
        if (accounts.Named(request["username"]) is not { } account)
            return Refusal.WrongPassword;
        (Throttle Bound, string Key, string Counts)[] counted =
        [
            (loginsByCaller, request.Caller, "password logins from one address"),
            (failuresByGuesser, $"{request.Caller} {account.IdText}", "failed logins from one address at one account"),
            (failuresByAccount, account.IdText, "failed logins at one account"),
        ];
        if (TurnedAwayBy(counted) is { } bound)
        {
            if (bound.Reached)
                TooManyAttempts(log, request.Caller, account.Name, bound.Counts);
            return Refusal.TooManyAttempts;
        }

        if (!passwords.Matches(account, request["password"]))
            return Refusal.WrongPassword;

        GiveBack(counted[1..]);
        return proceed(account);
    }

    // A caller turned away by one bound has not guessed, and is often the account's owner, so the others forget it.
    private static (string Counts, bool Reached)? TurnedAwayBy((Throttle Bound, string Key, string Counts)[] counted)
    {
        for (var taken = 0; taken < counted.Length; taken++)
        {
            if (!counted[taken].Bound.TryTake(counted[taken].Key, out var reached))
            {
                GiveBack(counted[..taken]);
                return (counted[taken].Counts, reached);
            }
        }

        return null;
    }

    private static void GiveBack((Throttle Bound, string Key, string Counts)[] counted)
    {
        foreach (var (bound, key, _) in counted)
            bound.GiveBack(key);
    }

    // One line each time a bound is reached, in a form that a host's filter can match, and never with a password.
    [LoggerMessage(EventId = 1, Level = LogLevel.Warning, Message =
        "Too many attempts from {Address} at the account \"{Account}\": the bound of {Counts} is reached, and further attempts are turned away for a while")]
    private static partial void TooManyAttempts(ILogger log, string address, string account, string counts);

    // The name is only what the caller asked for, which no account may have yet.
    [LoggerMessage(EventId = 2, Level = LogLevel.Warning, Message =
        "Too many attempts from {Address} to register the name \"{Name}\": the bound of registrations from one address is reached, and further attempts are turned away for a while")]
    private static partial void TooManyRegistrations(ILogger log, string address, string name);

    private object LoginRecord(Account account, string token) => new
    {
        token,
        username = account.Name,
        id = account.IdText,
        level = account.LevelText,
        levels = LevelTable.Bands,
        points = account.Points,
        a_version = options.AppVersion,
        i_version = options.AppVersion,
    };
}
