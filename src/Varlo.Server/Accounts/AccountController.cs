using Varlo.Server.Web;

namespace Varlo.Server.Accounts;

/// <summary>"controller.php". A refusal has status 200 like any other reply, because the app reads no other.</summary>
internal sealed class AccountController(
    AccountStore accounts, Passwords passwords, Tokens tokens, BackendOptions options)
{
    private static readonly object Accepted = new();

    private readonly Throttle registrations = new(burst: 20, TimeSpan.FromMinutes(5), options.Time);

    // Counted for each caller and account together, so that a guesser slows down only itself, and the people who
    // share its address still log in to their own accounts.
    private readonly Throttle failuresByGuesser = new(burst: 10, TimeSpan.FromSeconds(30), options.Time);

    // More generous than one guesser's share, so that one stranger cannot lock a player out.
    private readonly Throttle failuresByAccount = new(burst: 30, TimeSpan.FromSeconds(10), options.Time);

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
        if (!registrations.TryTake(request.Caller))
            return Refusal.TooManyAttempts;
        return accounts.TryAdd(name, email, passwords.Hash(password)) is null ? Refusal.NameTaken : null;
    }

    private object Delete(Account account)
    {
        accounts.Delete(account);
        return Accepted;
    }

    // Every attempt counts as failed until it has succeeded, or many guesses at once would all get through.
    private object WithPassword(PathRequest request, Func<Account, object> proceed)
    {
        // A name that opens nothing is not worth counting, and counting it would let a stranger fill the memory.
        if (accounts.Named(request["username"]) is not { } account)
            return Refusal.WrongPassword;
        var guesser = $"{request.Caller} {account.IdText}";
        if (!failuresByGuesser.TryTake(guesser))
            return Refusal.TooManyAttempts;
        if (!failuresByAccount.TryTake(account.IdText))
        {
            // A caller turned away for the account's sake has not guessed, and is often its owner.
            failuresByGuesser.GiveBack(guesser);
            return Refusal.TooManyAttempts;
        }

        if (!passwords.Matches(account, request["password"]))
            return Refusal.WrongPassword;

        failuresByGuesser.GiveBack(guesser);
        failuresByAccount.GiveBack(account.IdText);
        return proceed(account);
    }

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
