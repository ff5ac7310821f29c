/*
 * Holds the table definitions of the history store and the two ways to run them. Create drops the
 * match, round, trick and statistics tables and builds them again, while AddMissing builds just
 * what is absent and leaves present rows alone. Both run inside one transaction, so a failure half
 * way cannot leave the store with tables dropped and not rebuilt.
 */
using Varlo.Platform.Storage;

namespace Varlo.Game.Records;

/// <summary>The schema of the history store.</summary>
public static class HistoryTables
{
    /// <summary>
    /// UserTable is left out here, which is how the account names outlive Create. A new table for
    /// match data needs its own line, or its old rows would survive the reset.
    /// </summary>
    private const string DropMatches = """
        DROP TABLE IF EXISTS GameInfo;
        DROP TABLE IF EXISTS RoundPlayerInfo;
        DROP TABLE IF EXISTS TrickInfo;
        DROP TABLE IF EXISTS SinglePlayerStat;
        """;

    /// <summary>
    /// The UNIQUE keys decide when the INSERT OR IGNORE and INSERT OR REPLACE statements meet an
    /// existing row, so changing a key changes what a repeated save does. IF NOT EXISTS skips a
    /// table that exists, so a column added here does not reach an existing store through
    /// AddMissing.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS GameInfo (
            MatchId bigint, Singleplayer tinyint, Team tinyint, Player1 char(20), Player2 char(20),
            Complete tinyint, Winner tinyint, TeamPoints smallint, Rounds tinyint,
            Varlos tinyint, VarlosWon tinyint, GVarlos tinyint, GVarlosWon tinyint,
            Doublewins tinyint, Bombs tinyint, Bonus tinyint,
            UNIQUE (MatchId, Team));

        CREATE TABLE IF NOT EXISTS RoundPlayerInfo (
            MatchId bigint, RoundNr tinyint, PlayerNr tinyint,
            Bet char(2), Rank tinyint, CardPoints smallint, ExtraPoints smallint, RoundResult smallint,
            First8Cards char(8), All14Cards char(14), SentExchangeCards char(3), ReceivedExchangeCards char(3),
            StartCards char(14), Category char(10), Bombs tinyint,
            UNIQUE (MatchId, RoundNr, PlayerNr));

        CREATE TABLE IF NOT EXISTS TrickInfo (
            MatchId bigint, RoundNr tinyint, TrickNr tinyint,
            Combination varchar(20), Participants varchar(20), Draws varchar(200),
            UNIQUE (MatchId, RoundNr, TrickNr));

        CREATE TABLE IF NOT EXISTS SinglePlayerStat (
            PlayerNr tinyint, Matches int, MatchesWon int,
            Varlos int, VarlosWon int, GVarlos int, GVarlosWon int, Doublewins int,
            CardPoints int, ExtraPoints int, Bombs int, Rank1 int, Rank2 int, Rank3 int, Rank4 int,
            UNIQUE (PlayerNr));

        CREATE TABLE IF NOT EXISTS UserTable (ID INTEGER PRIMARY KEY, Name TEXT NOT NULL);
        """;

    /// <summary>Leaves the matches and statistics empty, and keeps the account names.</summary>
    public static void Create(SqlStore history) => history.InTransaction(() => history.Execute(DropMatches + Schema));

    /// <summary>The store is a file of its own, which can be gone while the settings say that it was made.</summary>
    public static void AddMissing(SqlStore history) => history.InTransaction(() => history.Execute(Schema));
}
