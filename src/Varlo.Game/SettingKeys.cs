/*
 * Names the entries through which scenes, dialogs and the account client share state: one stores a
 * value under a key, and another reads it, even in a later run. A key carries no type, so writer
 * and reader must agree on it: Points is stored as a number, Level as text. Two keys with the same
 * text would overwrite each other's value.
 */
namespace Varlo.Game;

/// <summary>
/// The keys of the stored settings. Installed games hold them, spelling and all, so they never change.
/// </summary>
public static class SettingKeys
{
    // First start
    public const string InitalizedSettings = "InitalizedSettings";

    // Play
    public const string PlayersToStartGame = "PlayersToStartGame";
    /// <summary>
    /// The developer settings take 1000, the last of their target scores, when nothing is stored
    /// here.
    /// </summary>
    public const string PointsToWin = "PointsToWin";
    /// <summary>
    /// Saving the developer settings sets this to false.
    /// </summary>
    public const string PlayClockwise = "PlayClockwise";
    public const string AnimatedCards = "AnimatedCards";
    public const string AiDelay = "AI_Delay";
    public const string AiDelaySlider = "AI_Delay_Slider";
    public const string Bonus = "Bonus";
    public const string SortFromHighToLow = "SortFromHighToLow";
    public const string DisablePassWhenSelected = "DisablePassWhenSelected";
    public const string Tutorial = "Tutorial";
    public const string AnalyzeAiDraw = "AnalyzeAiDraw";
    public const string KiTester = "KI_Tester";
    public const string KiProposals = "KiProposals";
    public const string KiProposalOkCounter = "KiProposalOkCounter";
    public const string KiProposalFailedCounter = "KiProposalFailedCounter";

    // Language and sound
    public const string LanguageId = "languageid";
    public const string SelectedLocale = "selected-locale";
    public const string SoundMuted = "SoundMuted";
    public const string Sound = "Sound";

    // Developer options
    public const string PlayWithOpenCards = "PlayWithOpenCards";
    /// <summary>
    /// Set from the developer toggle named DontPlay.
    /// </summary>
    public const string SkipToGameEnd = "SkipToGameEnd";
    /// <summary>
    /// Has no control in the developer settings; saving them sets this and DisableTimer to false.
    /// </summary>
    public const string SkipToRoundEnd = "SkipToRoundEnd";
    public const string DisableTimer = "DisableTimer";
    public const string SlowTimer = "SlowTimer";

    // Account
    public const string Token = "token";
    /// <summary>
    /// Tokens joined by single spaces, so a token must not contain one. The key is deleted when the
    /// last token is gone.
    /// </summary>
    public const string PendingLogouts = "PendingLogouts";
    public const string UserId = "userid";
    /// <summary>
    /// The name as the server's reply gives it, not as the player typed it; empty if the reply has
    /// none.
    /// </summary>
    public const string UserName = "username";
    public const string Level = "level";
    public const string Points = "points";
    /// <summary>
    /// The level table as a JSON array, "[]" when the login reply brings none.
    /// </summary>
    public const string Levels = "levels";
    public const string LastPointProgress = "lastpointprogress";
    public const string LastIdPlayerUsernames = "LastIdPlayerUsernames";
    public const string LastIdPlayerUsernamesUpdate = "LastIdPlayerUsernamesUpdate";

    // Hints that are shown once
    public const string FirstMainMenu = "FirstMainMenu";
    public const string FirstMultiplayerSingleplayer = "FirstMultiplayerSingleplayer";
    public const string FirstMultiplayer = "FirstMultiplayer";
    public const string FirstTable = "FirstTable";

    // Handed from one scene to the next
    public const string LastScene = "LastScene";
    public const string LobbyBlock = "LobbyBlock";
    public const string RevengeTeams = "RevengeTeams";
    public const string MasterTeammate = "MasterTeammate";
    public const string Roomname = "Roomname";
    public const string DoReplay = "doReplay";
    public const string RunDebug = "runDebug";
    /// <summary>
    /// Holds the text form of a ReplayRequest, which includes where the match comes from, not the
    /// bare match id.
    /// </summary>
    public const string ReplayGameId = "ReplayGameId";
    public const string ReplayMatchInfo = "ReplayMatchInfo";
    public const string ReplayPlayerNames = "ReplayPlayerNames";
    public const string ReplayMyPlayerId = "ReplayMyPlayerId";
    public const string PlayerIdToReplay = "PlayerIDtoReplay";
}
