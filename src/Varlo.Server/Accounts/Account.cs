/*
 * Carries one row of the Accounts table and derives from it the texts that replies need.
 */
using System.Globalization;

namespace Varlo.Server.Accounts;

internal sealed class Account(long id, string name, string passwordHash, long points)
{
    public const string Columns = "Id, Name, PasswordHash, Points";

    public long Id => id;

    public string Name => name;

    public string PasswordHash => passwordHash;

    public int Points => (int)points;

    public string IdText => id.ToString(CultureInfo.InvariantCulture);

    public string LevelText => LevelTable.LevelOf(Points).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// ChangePoints rates these ids with the starting points and skips their update.
    /// </summary>
    public static bool IsComputer(long id) => id is 9 or 10;
}
