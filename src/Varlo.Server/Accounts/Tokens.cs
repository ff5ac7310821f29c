using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Varlo.Server.Accounts;

/// <summary>
/// One token for each login. They are too random to be guessed, so a fast hash keeps them safe at rest.
/// </summary>
internal sealed class Tokens(ServerDatabase database, Action<byte[]> fillWithChance)
{
    private const int TokenBytes = 32;
    private const int KeptForEachAccount = 10;

    public string Issue(Account account)
    {
        var bytes = new byte[TokenBytes];
        fillWithChance(bytes);
        var token = Base64Url.EncodeToString(bytes);

        // An account that was deleted a moment ago gets a token that opens nothing.
        database.Use(sql => sql.Execute(
            """
            INSERT INTO Tokens (Hash, Account) SELECT @hash, Id FROM Accounts WHERE Id = @Id;
            DELETE FROM Tokens WHERE rowid IN
                (SELECT rowid FROM Tokens WHERE Account = @Id ORDER BY rowid DESC LIMIT -1 OFFSET @kept)
            """,
            new { hash = HashOf(token), account.Id, kept = KeptForEachAccount }));
        return token;
    }

    public Account? AccountOf(string token) => database.Use(sql => sql.First<Account>(
        $"SELECT {Account.Columns} FROM Tokens JOIN Accounts ON Id = Account WHERE Hash = @hash",
        new { hash = HashOf(token) }));

    private static byte[] HashOf(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
