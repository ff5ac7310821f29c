using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Varlo.Server.Accounts;

/// <summary>
/// One token for each login, which lasts until its owner logs out or leaves it unused for too long. They are too random
/// to be guessed, so a fast hash keeps them safe at rest.
/// </summary>
internal sealed class Tokens
{
    private const int TokenBytes = 32;
    private const int KeptForEachAccount = 10;

    private readonly ServerDatabase database;
    private readonly Action<byte[]> fillWithChance;
    private readonly TimeProvider time;
    private readonly TimeSpan unusedLifetime;

    // The connections that each token admitted, by its hash.
    private readonly Lock watching = new();
    private readonly Dictionary<string, List<LoginWatch>> watches = [];

    public Tokens(ServerDatabase database, BackendOptions options)
    {
        (this.database, fillWithChance, time, unusedLifetime) =
            (database, options.FillWithChance, options.Time, options.UnusedTokenLifetime);
        UseRecordedEvery = TimeSpan.FromDays(Math.Min(1, unusedLifetime.TotalDays / 24));

        // Tokens that were issued before their use was recorded count as used now.
        var (now, oldest) = Moments();
        database.Use(sql => sql.Execute(
            "UPDATE Tokens SET LastUsed = @now WHERE LastUsed IS NULL; DELETE FROM Tokens WHERE LastUsed <= @oldest",
            new { now, oldest }));
    }

    public string Issue(Account account)
    {
        var bytes = new byte[TokenBytes];
        fillWithChance(bytes);
        var token = Base64Url.EncodeToString(bytes);
        var (now, oldest) = Moments();

        // An account that was deleted a moment ago gets a token that opens nothing.
        var values = new { hash = HashOf(token), account.Id, kept = KeptForEachAccount, now, oldest };
        HaveEnded(database.Use(sql =>
        {
            sql.Execute(
                "INSERT INTO Tokens (Hash, Account, LastUsed) SELECT @hash, Id, @now FROM Accounts WHERE Id = @Id",
                values);
            return sql.All<byte[]>(
                """
                DELETE FROM Tokens WHERE rowid IN
                    (SELECT rowid FROM Tokens WHERE Account = @Id ORDER BY rowid DESC LIMIT -1 OFFSET @kept)
                    OR LastUsed <= @oldest
                RETURNING Hash
                """,
                values);
        }));
        return token;
    }

    /// <summary>Watches the connection that this token is about to admit. Call it before the token is looked up.</summary>
    public LoginWatch Watch(string token)
    {
        var key = Convert.ToHexString(HashOf(token));
        var watch = new LoginWatch(Unwatch);
        lock (watching)
            (watches.TryGetValue(key, out var known) ? known : watches[key] = []).Add(watch);
        return watch;

        void Unwatch(LoginWatch ended)
        {
            lock (watching)
            {
                if (watches.TryGetValue(key, out var known) && known.Remove(ended) && known.Count == 0)
                    watches.Remove(key);
            }
        }
    }

    /// <summary>Ends the connections that these tokens admitted, which open nothing any more.</summary>
    public void HaveEnded(IEnumerable<byte[]> hashes)
    {
        var ending = new List<LoginWatch>();
        lock (watching)
        {
            foreach (var hash in hashes)
            {
                if (watches.Remove(Convert.ToHexString(hash), out var each))
                    ending.AddRange(each);
            }
        }

        ending.ForEach(watch => watch.End());
    }

    /// <summary>
    /// How seldom a use is written down: once a day at most, so that connecting and reporting hardly ever write; and
    /// more often under a short lifetime, of which a token in use never loses more than a small share.
    /// </summary>
    public TimeSpan UseRecordedEvery { get; }

    /// <summary>The token's owner, if the token still lasts; using it makes it last longer.</summary>
    public Account? AccountOf(string token)
    {
        var (now, oldest) = Moments();
        var stale = now - (long)UseRecordedEvery.TotalSeconds;
        return database.Use(sql => sql.First<Account>(
            $"""
            UPDATE Tokens SET LastUsed = @now WHERE Hash = @hash AND LastUsed > @oldest AND LastUsed <= @stale;
            SELECT {Account.Columns} FROM Tokens JOIN Accounts ON Id = Account
            WHERE Hash = @hash AND LastUsed > @oldest
            """,
            new { hash = HashOf(token), now, oldest, stale }));
    }

    /// <summary>Whether or not the token was still of use, it opens nothing from now on, nor do its connections.</summary>
    public void End(string token)
    {
        var hash = HashOf(token);
        database.Use(sql => sql.Execute("DELETE FROM Tokens WHERE Hash = @hash", new { hash }));
        HaveEnded([hash]);
    }

    private static byte[] HashOf(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private (long now, long oldest) Moments()
    {
        var now = time.GetUtcNow();
        return (now.ToUnixTimeSeconds(), (now - unusedLifetime).ToUnixTimeSeconds());
    }
}
