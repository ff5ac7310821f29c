namespace Varlo.Game.Engine;

/// <summary>The one way out of the table scene.</summary>
public interface ITableExit
{
    /// <summary>Ends every loop and wait of the table and loads the named scene. The caller goes on at once.</summary>
    /// <param name="debugLog">Whether an online table uploads this device's diagnostics first.</param>
    void ExitGame(string newScene, bool debugLog);
}
