/*
 * Ties registration and navigation together: Scenes registers a builder under each of these names,
 * and code that changes the scene passes the same constant, so a name without a registration leads
 * nowhere.
 */
namespace Varlo.Game;

/// <summary>The scenes' names, which are also what the setting "LastScene" holds.</summary>
public static class SceneNames
{
    public const string FirstStart = "FirstStart";
    public const string MainMenu = "MainMenu";
    public const string Settings = "Settings";
    public const string DevSettings = "DevSettings";
    public const string Lobby = "Lobby";
    public const string WaitRoom = "WaitRoom";
    public const string BufferRoom = "BufferRoom";
    public const string ToSlowConnection = "ToSlowConnection";
    public const string Table = "Table";
    public const string GameOver = "GameOver";
    public const string ReplayMatches = "ReplayMatches";
}
