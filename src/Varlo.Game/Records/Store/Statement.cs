/*
 * Lists the SQL of the history writes together with their log texts. HistoryWriter.Run binds
 * values by position, so the order of the question marks must match the argument order in
 * MatchRecorder. NoRow is logged when a statement changes nothing, and an empty one keeps that
 * silent. Failure begins the log line of a save that is retried, so the statements of SaveRound
 * and SaveMatch carry one.
 */
namespace Varlo.Game.Records;

/// <summary>A write to the history store, with what the log says when it changes no row and when it fails.</summary>
internal sealed record Statement(string Sql, string NoRow = "", string Failure = "")
{
    /// <summary>
    /// IGNORE keeps a row that is already there for this match and team, so a repeated call cannot
    /// reopen a completed match.
    /// </summary>
    public static readonly Statement NewMatch = new(
        """
        INSERT OR IGNORE INTO GameInfo (MatchId, SinglePlayer, Team, Player1, Player2, Complete, Bonus)
        VALUES (?, ?, ?, ?, ?, 0, ?)
        """,
        "Database.NewMatch: inserts no row");

    /// <summary>
    /// REPLACE removes the seat's old row, so a new deal also wipes bet, exchange and results.
    /// Until the round is saved the row reads as rank 4 with no points.
    /// </summary>
    public static readonly Statement NewRound = new(
        """
        INSERT OR REPLACE INTO RoundPlayerInfo (
            MatchId, RoundNr, PlayerNr, First8Cards, All14Cards, Bet, Rank, CardPoints, ExtraPoints, RoundResult,
            SentExchangeCards, ReceivedExchangeCards, StartCards, Category, Bombs)
        VALUES (?, ?, ?, ?, ?, ' ', 4, 0, 0, 0, '', '', '', '', 0)
        """,
        "Database.NewRound: inserts no row");

    /// <summary>
    /// Has no NoRow text because a first deal normally has no tricks to delete.
    /// </summary>
    public static readonly Statement ForgetTricks = new("DELETE FROM TrickInfo WHERE MatchId = ? AND RoundNr = ?");

    public static readonly Statement UpdateRound = new(
        """
        UPDATE RoundPlayerInfo
        SET Bet = ?, SentExchangeCards = ?, ReceivedExchangeCards = ?, StartCards = ?, Category = ?
        WHERE MatchId = ? AND RoundNr = ? AND PlayerNr = ?
        """,
        "Database.UpdateRound: no row updated");

    /// <summary>
    /// Takes ten values to set and then the three of the key. It sets the UpdateRound columns
    /// again, so the finished log has the last word on them.
    /// </summary>
    public static readonly Statement SaveSeat = new(
        """
        UPDATE RoundPlayerInfo
        SET Bet = ?, SentExchangeCards = ?, ReceivedExchangeCards = ?, StartCards = ?, Category = ?,
            Rank = ?, CardPoints = ?, ExtraPoints = ?, RoundResult = ?, Bombs = ?
        WHERE MatchId = ? AND RoundNr = ? AND PlayerNr = ?
        """,
        "Database.SaveRound: no row updated in table RoundPlayerInfo",
        "SaveRound db.Execute('update RoundPlayerInfo' failed with Msg: ");

    /// <summary>
    /// REPLACE lets a round be saved again without doubling its tricks.
    /// </summary>
    public static readonly Statement SaveTrick = new(
        """
        INSERT OR REPLACE INTO TrickInfo (MatchId, RoundNr, TrickNr, Combination, Participants, Draws)
        VALUES (?, ?, ?, ?, ?, ?)
        """,
        "Database.SaveRound: no row added to table TrickInfo",
        "SaveRound db.Execute('insert into TrickInfo' failed with Msg: ");

    /// <summary>
    /// The test for Complete = 0 makes this work once per team, and SaveMatch relies on the changed
    /// row to know that the match was still open.
    /// </summary>
    public static readonly Statement CompleteMatch = new(
        """
        UPDATE GameInfo SET Complete = 1, Winner = ?, TeamPoints = ?, Rounds = ?,
            Varlos = ?, VarlosWon = ?, GVarlos = ?, GVarlosWon = ?, Doublewins = ?, Bombs = ?
        WHERE MatchId = ? AND Team = ? AND Complete = 0
        """,
        "Database.SaveMatch: no row updated in table GameInfo",
        "SaveMatch db.Execute('update GameInfo' failed with message: ");

    /// <summary>
    /// Names no columns, so its 15 values must match the number and order of the columns in the
    /// schema. Finding the row present is normal and goes unlogged.
    /// </summary>
    public static readonly Statement OpenStatistics = new(
        "INSERT OR IGNORE INTO SinglePlayerStat VALUES (?, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0)",
        Failure: "SaveMatch db.Execute('insert into SinglePlayerStat' failed with Msg: ");

    /// <summary>
    /// Adds to the stored totals, so running it twice counts a match twice. The guard against that
    /// is in SaveMatch, not here.
    /// </summary>
    public static readonly Statement AddStatistics = new(
        """
        UPDATE SinglePlayerStat SET Matches = Matches + 1, MatchesWon = MatchesWon + ?,
            Varlos = Varlos + ?, VarlosWon = VarlosWon + ?, GVarlos = GVarlos + ?, GVarlosWon = GVarlosWon + ?,
            Doublewins = Doublewins + ?, CardPoints = CardPoints + ?, ExtraPoints = ExtraPoints + ?, Bombs = Bombs + ?,
            Rank1 = Rank1 + ?, Rank2 = Rank2 + ?, Rank3 = Rank3 + ?, Rank4 = Rank4 + ?
        WHERE PlayerNr = ?
        """,
        "Database.SaveMatch: no row updated in table SinglePlayerStat",
        "SaveMatch db.Execute('update SinglePlayerStat' failed with Msg: ");
}
