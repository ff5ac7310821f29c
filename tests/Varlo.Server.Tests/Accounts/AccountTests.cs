/*
 * Exercises accounts through the server's own requests: registration, login, tokens, deletion, the
 * limits on guessing and the name list that clients fetch. TestBackend supplies the database, a
 * log, a clock that moves only when a test advances it, and a Caller that stands for the client's
 * address. The limits are tested by sending more attempts than allowed and counting those not
 * refused for their number. Since refused attempts, earlier logins and elapsed time all affect
 * these counts, the order of the steps in a test matters.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Microsoft.Data.Sqlite;
using Varlo.Platform.Loop;
using Varlo.Game.Assets;
using Varlo.Rooms;
using Varlo.Server.Accounts;

namespace Varlo.Server.Tests.Accounts;

public sealed class AccountTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so accounts, clock and used-up
    /// attempts do not carry over. Until a test changes it, the caller is "home".
    /// </summary>
    private readonly TestBackend server = new();

    [Fact]
    public void An_account_begins_in_the_middle_of_the_first_level_and_takes_its_tokens_with_it()
    {
        server.Account("register", "Ελένη");
        var login = server.Account("login", "ελένη");
        var tokens = new[] { login, server.Account("login", "Ελένη") }.Select(reply => $"{reply["token"]}").ToList();

        Assert.Equal("""100 {"Level":1,"Min_Punkte":0,"Max_Punkte":199}""",
            $"{login["points"]} {login["levels"]![0]!.ToJsonString()}");
        // Login finds the account whatever the case of the name, but the identity carries the name
        // as registered. The id is 11 because the two computer players hold 9 and 10.
        Assert.All(tokens, token => Assert.Equal(new Identity("11", "Ελένη", "1"), server.Backend.Identify(token)));

        Assert.Equal(Refusal.WrongPassword, RefusalIn(server.Account("deleteUser", "Ελένη", "guessed")));
        Assert.Null(RefusalIn(server.Account("deleteUser", "Ελένη")));
        server.Account("register", "Ελένη");

        // The same name is registered again, yet the old tokens stay dead. The new account gets id
        // 12, not the freed 11, so nothing tied to the old id can reach it.
        Assert.All(
            tokens, token => Assert.Equal(Refusal.UnknownToken, RefusalIn(server.Account("token", token: token))));
        Assert.Equal("12", $"{server.Account("login", "Ελένη")["id"]}");
    }

    /// <summary>
    /// Each use starts the lifetime anew. The first token is used on day 89 and is only two days
    /// idle on day 91, while the third has been idle for all 91 days, past a limit that lies
    /// between the two. The second token was logged out at the start.
    /// </summary>
    [Fact]
    public void A_token_ends_when_its_owner_logs_out_or_leaves_it_unused_for_months()
    {
        server.Account("register", "Anna");
        string[] tokens = [.. Enumerable.Range(0, 3).Select(_ => $"{server.Account("login", "Anna")["token"]}")];
        bool Opens(string token) => RefusalIn(server.Account("token", token: token)) is null;

        Assert.Null(RefusalIn(server.Account("logout", token: tokens[1])));
        server.Clock.Advance(TimeSpan.FromDays(89));
        Assert.True(Opens(tokens[0]));
        server.Clock.Advance(TimeSpan.FromDays(2));

        Assert.Equal([true, false, false], tokens.Select(Opens));
        Assert.Null(server.Backend.Identify(tokens[2]));
    }

    /// <summary>
    /// The gaps come close to the lifetime: 11 of 12 hours, and 59 of 60 minutes. If uses were
    /// recorded too rarely for so short a lifetime, a token in steady use would be refused during
    /// the three days.
    /// </summary>
    [Theory]
    [InlineData(0.5, 60)]
    [InlineData(0.5, 11 * 60)]
    [InlineData(1.0 / 24, 59)]
    public void A_token_in_use_keeps_working_however_short_its_lifetime(double lifetimeDays, int usedEveryMinutes)
    {
        using var host = new TestBackend(unusedTokenDays: lifetimeDays);
        host.Account("register", "Anna");
        var token = $"{host.Account("login", "Anna")["token"]}";

        for (var minutes = 0; minutes < 3 * 24 * 60; minutes += usedEveryMinutes)
        {
            host.Clock.Advance(TimeSpan.FromMinutes(usedEveryMinutes));
            Assert.True(host.Backend.Identify(token) is not null, $"refused after {minutes + usedEveryMinutes} minutes");
        }

        // The last use was at the present clock time, so after one full lifetime the token has to
        // be gone.
        host.Clock.Advance(TimeSpan.FromDays(lifetimeDays));
        Assert.Null(host.Backend.Identify(token));
    }

    [Fact]
    public void A_database_from_before_tokens_ran_out_keeps_its_logins()
    {
        var home = Directory.CreateTempSubdirectory("varlo-").FullName;
        try
        {
            var file = Path.Combine(home, ServerDatabase.FileName);
            // Without pooling, the file is released when the connection is disposed. Otherwise a
            // pooled handle could still hold it while the server opens it or the directory is
            // deleted.
            using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
            {
                old.Open();
                // Builds the older layout by hand: its Tokens table has no column for the time of
                // use. Only the SHA-256 hash of a token is stored, so the row for "kept" holds the
                // hash of those bytes.
                old.Execute(
                    """
                    CREATE TABLE Accounts (Id INTEGER PRIMARY KEY AUTOINCREMENT, Name TEXT NOT NULL,
                        NameKey TEXT NOT NULL UNIQUE, Email TEXT NOT NULL, PasswordHash TEXT NOT NULL,
                        Points INTEGER NOT NULL);
                    INSERT INTO Accounts VALUES (11, 'Anna', 'ANNA', '', '', 100);
                    CREATE TABLE Tokens (
                        Hash BLOB NOT NULL UNIQUE, Account INTEGER NOT NULL REFERENCES Accounts ON DELETE CASCADE);
                    INSERT INTO Tokens VALUES (@hash, 11);
                    """,
                    new { hash = SHA256.HashData("kept"u8) });
            }

            var clock = new VirtualClock();
            // Declared inside the try block, so it is closed before the finally block deletes its
            // directory.
            using var database = ServerDatabase.Open(home);
            var backend = new Backend(database, new BackendOptions { Time = clock });
            // The old row has no time of use, so its lifetime must not be taken as over: 89 days
            // after the upgrade the login still works.
            clock.Advance(TimeSpan.FromDays(89));

            Assert.Equal(new Identity("11", "Anna", "1"), backend.Identify("kept"));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Names are compared without regard to case, so ANNA collides with Anna. The line break and
    /// the zero-width space are refused because such a name would look like another one.
    /// Seventeen_letters has 17 characters and is too long, and a password of five characters is
    /// too short where six will do.
    /// </summary>
    [Theory]
    [InlineData("민수", "secret", "a@b.example", null)]
    [InlineData("Anna B.", "secret", "a@b.example", null)]
    [InlineData("ANNA", "secret", "a@b.example", "username taken")]
    [InlineData("[KI] Dragon", "secret", "a@b.example", "username not allowed")]
    [InlineData("Anna\n", "secret", "a@b.example", "username not allowed")]
    [InlineData("An\u200Bna", "secret", "a@b.example", "username not allowed")]
    [InlineData("Seventeen_letters", "secret", "a@b.example", "username not allowed")]
    [InlineData("Ben", "short", "a@b.example", "password not allowed")]
    [InlineData("Ben", "secret", "nowhere", "email not allowed")]
    public void Registration_has_rules(string name, string password, string email, string? refusal)
    {
        server.Account("register", "Anna");

        Assert.Equal(refusal, RefusalIn(server.Account("register", name, password, email))?.detail);
        // Asking for ids after 10 skips the two computer players, so a refused registration leaves
        // only Anna.
        Assert.Equal(refusal is null ? 2 : 1, Names("all", 10).Count);
    }

    [Fact]
    public void Guessing_slows_the_guesser_and_the_account_guessed_at_and_nobody_else()
    {
        server.Caller = "elsewhere";
        server.Account("register", "Ben");
        server.Caller = "home";
        server.Account("register", "Anna");
        // Correct logins do not use up the bound on failures, so the ten guesses that follow are
        // still answered.
        Assert.Equal(50, Answered(50, _ => server.Account("login", "Anna")));

        Assert.Equal(10, Answered(50, _ => server.Account("login", "Anna", "guessed")));
        // Deleting with the right password is refused too, because it checks the password and
        // shares the bound with login.
        Assert.Equal(0, Answered(1, _ => server.Account("deleteUser", "Anna")));
        Assert.Null(RefusalIn(server.Account("login", "Ben")));
        // An account takes 30 failures over all addresses. Ten came from home, so 20 of the 50
        // strangers still get an answer, although each uses a fresh address.
        Assert.Equal(20, Answered(50, attempt =>
        {
            server.Caller = $"stranger {attempt}";
            return server.Account("login", "Anna", "guessed");
        }));

        server.Caller = "home";
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Null(RefusalIn(server.Account("login", "Anna")));
        // An address may register 20 names, and Anna was the first from home. Ben does not count
        // here because he was registered from elsewhere.
        Assert.Equal(19, Answered(50, attempt => server.Account("register", $"Ben{attempt}")));
    }

    [Fact]
    public void An_owner_turned_away_while_strangers_guess_has_not_guessed()
    {
        server.Account("register", "Anna");
        Answered(50, attempt =>
        {
            server.Caller = $"stranger {attempt}";
            return server.Account("login", "Anna", "guessed");
        });

        server.Caller = "Anna's phone";
        // The strangers have used up the account's 30 failures, so even the right password is
        // turned away. If these 15 refusals counted as failures, they would exceed the ten allowed
        // to one address, and the login ten seconds later would fail.
        Assert.Equal(0, Answered(15, _ => server.Account("login", "Anna")));
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Null(RefusalIn(server.Account("login", "Anna")));
    }

    [Fact]
    public void One_address_guessing_at_many_accounts_is_slowed_over_all_of_them_and_nobody_elsewhere()
    {
        string[] names = [.. Enumerable.Range(0, 15).Select(number => $"Anna{number}")];
        foreach (var name in names)
            server.Account("register", name);
        server.Account("register", "Ben");

        // Ten guesses go to each name, which stays within the bound for one address at one
        // account. The address's own bound of 100 stops the run after the tenth name.
        Assert.Equal(100, Answered(150, attempt => server.Account("login", names[attempt / 10], "guessed")));
        Assert.Equal(0, Answered(1, _ => server.Account("login", "Ben")));
        server.Caller = "elsewhere";
        Assert.Null(RefusalIn(server.Account("login", "Anna14")));

        server.Caller = "home";
        server.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Null(RefusalIn(server.Account("login", "Ben")));
        // One attempt comes back every five seconds, and the login of Ben just spent it. Nothing
        // is left for the guesses until five more seconds have passed.
        Assert.Equal(0, Answered(5, _ => server.Account("login", "Anna14", "guessed")));
        server.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(1, Answered(5, _ => server.Account("login", "Anna14", "guessed")));
    }

    [Fact]
    public void Every_password_login_counts_in_its_address_s_rate_and_a_right_one_locks_nobody_out_of_an_account()
    {
        server.Account("register", "Anna");
        server.Account("register", "Ben");

        // For the address, correct logins count as well, since each one makes the server check a
        // password.
        Assert.Equal(100, Answered(150, _ => server.Account("login", "Anna")));
        Assert.Equal(0, Answered(1, _ => server.Account("deleteUser", "Ben")));
        server.Caller = "elsewhere";
        // 100 correct logins have left the account's own bound of 30 failures untouched, so
        // another address can still log in 30 times.
        Assert.Equal(30, Answered(30, _ => server.Account("login", "Anna")));

        server.Caller = "home";
        server.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(1, Answered(5, _ => server.Account("login", "Anna")));
    }

    [Fact]
    public void Each_bound_that_a_guesser_reaches_is_logged_once_with_the_address_and_the_name_and_no_password()
    {
        server.Account("register", "Anna Lee");
        string[] others = [.. Enumerable.Range(0, 10).Select(number => $"Ben{number}")];
        foreach (var name in others)
            server.Account("register", name);
        // Holds a log line up to the word "further", where the comparison below cuts it. The
        // places are the address, the name and the kind of bound.
        const string Bound = "Warning: Too many attempts from {0} at the account \"{1}\": the bound of {2} is reached, and";
        (Action Attempts, string Logged)[] steps =
        [
            (() => Answered(15, _ => server.Account("login", "Anna Lee", "guess-1")),
                string.Format(null, Bound, "home", "Anna Lee", "failed logins from one address at one account")),
            (() => server.Clock.Advance(TimeSpan.FromSeconds(29)), ""),
            (() => Answered(3, _ => server.Account("deleteUser", "Anna Lee", "guess-2")), ""),
            (() => server.Clock.Advance(TimeSpan.FromSeconds(1)), ""),
            (() => Answered(3, _ => server.Account("login", "Anna Lee", "guess-3")),
                string.Format(null, Bound, "home", "Anna Lee", "failed logins from one address at one account")),
            (() => Answered(40, attempt =>
            {
                // In 30 seconds the account regains three attempts, so it takes 33 failures in
                // all. Eleven came from home and strangers 0 to 21 add 22, which makes stranger 22
                // the first to be refused.
                server.Caller = $"stranger {attempt}";
                return server.Account("login", "Anna Lee", "guess-4");
            }), string.Format(null, Bound, "stranger 22", "Anna Lee", "failed logins at one account")),
            (() =>
            {
                server.Caller = "home";
                // Of its 100 password logins home has 95 left: ten were used and six regained,
                // which fills the bound up to four used, or rather leaves four used, and one more
                // followed. Attempt 95 is therefore the first refusal, and 95 % 10 picks Ben5.
                Answered(110, attempt => server.Account("login", others[attempt % others.Length], "guess-5"));
            }, string.Format(null, Bound, "home", "Ben5", "password logins from one address")),
            (() => Answered(25, attempt => server.Account("register", $"Cleo{attempt}", "a secret")),
                "Warning: Too many attempts from home to register the name \"Cleo9\": the bound of registrations from one address is reached, and"),
        ];

        foreach (var (attempts, logged) in steps)
        {
            var before = server.Log.Lines.Count;
            attempts();
            // Joining the new lines into one text also catches a second warning, since the result
            // would then be longer than expected.
            Assert.Equal(logged, string.Concat(server.Log.Lines.Skip(before).Select(line => line.Split(" further")[0])));
        }

        // The passwords written out in the steps contain "guess" or "secret", so these two words
        // are enough to find one that leaked into the log.
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("guess", StringComparison.Ordinal) || line.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void The_name_sync_gives_a_bounded_page_of_names_and_the_next_after_its_newest()
    {
        // Inserts 2,500 rows directly, since registering that many would run into the bound of 20
        // per address.
        server.Database.Use(sql => sql.Execute(
            """
            WITH RECURSIVE Made(Number) AS (SELECT 1 UNION ALL SELECT Number + 1 FROM Made WHERE Number < 2500)
            INSERT INTO Accounts (Name, NameKey, Email, PasswordHash, Points)
            SELECT 'p' || Number, 'P' || Number, '', '', 100 FROM Made
            """,
            new { }));

        var first = Names("all", 0);
        Assert.Equal(2000, first.Count);
        var newest = int.Parse(first[^1].Split(' ')[0], CultureInfo.InvariantCulture);
        // The two computer players are listed as well, so there are 2,502 names: 2,000 on the
        // first page and 502 after its last id.
        Assert.Equal(502, Names("all", newest).Count);
    }

    [Fact]
    public void The_name_sync_lists_computers_and_newer_accounts_and_then_what_changed()
    {
        server.Account("register", "Anna");
        server.Account("register", "Ben");
        Assert.Equal(["9 [KI] Dragon 0", "10 [KI] Phoenix 0", "11 Anna 0", "12 Ben 0"], Names("all", 0));
        Assert.Equal(["12 Ben 0"], Names("all", 11));

        server.Account("deleteUser", "Anna");
        // The id means different things for the two actions: "all" continues after an account id,
        // "news" after a log id. The deletion has log id 1, so asking after 1 returns nothing.
        Assert.Equal(["11 [deleted] 1"], Names("news", 0));
        Assert.Empty(Names("news", 1));
    }

    [Fact]
    public void Every_refusal_has_its_texts_in_the_app()
    {
        // Reflection picks up each public static property of Refusal, so a new refusal is checked
        // without a change here. Only the first language is searched for the texts.
        var refusals = typeof(Refusal).GetProperties().Where(member => member.GetMethod!.IsStatic)
            .Select(member => (Refusal)member.GetValue(null)!);

        Assert.All(refusals.SelectMany(refusal => new[] { refusal.title, refusal.detail }),
            key => Assert.Contains(key, VarloLanguages.All[0].Texts));
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// A reply without a detail counts as a success and gives null.
    /// </summary>
    private static Refusal? RefusalIn(JsonNode reply) => reply["detail"] is null ? null : reply.Deserialize<Refusal>();

    /// <summary>
    /// Any reply other than TooManyAttempts counts as answered, including a wrong password. The
    /// attempts run one after another, and the later ones still run after a refusal.
    /// </summary>
    private static int Answered(int attempts, Func<int, JsonNode> attempt) =>
        Enumerable.Range(0, attempts).Count(number => RefusalIn(attempt(number)) != Refusal.TooManyAttempts);

    private List<string> Names(string action, int after) =>
        [.. server.Get("SQL_Relais/index.php", ("action", action), ("id", $"{after}")).AsArray().Select(row => $"{row!["ID"]} {row["Name"]} {row["LogID"]}")];
}
