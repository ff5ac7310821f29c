/*
 * Reacts to the app being paused and resumed during a multiplayer match. A pause tells the other
 * seats to wait; a return first restores the connection, then announces this player, then compares
 * states and logs the outcome.
 */
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Recovery;

/// <summary>Asks the table to wait while the app is in the background, and finds its way back in afterwards.</summary>
internal sealed class AppPause(
    LiveTable table, TableMessaging messaging, ReconnectState reconnect, StateComparison comparison, ITableExit exit)
    : Component
{
    /// <summary>
    /// The with expression makes a changed copy, so other users of the shared command keep its
    /// settings.
    /// </summary>
    private static readonly Command WaitForMe =
        Commands.WaitForRejoin with { Target = Audience.Others, Ack = RpcAck.NoAck, InternetCheck = false };

    private static readonly Command IAmBack =
        Commands.PlayerIsBack with { Target = Audience.Others, SendOnDiscardRound = true };

    /// <summary>
    /// Without a seat, in single player or while leaving, there is nobody to ask to wait, so both
    /// directions are ignored.
    /// </summary>
    protected override void OnPause(bool paused)
    {
        if (!table.IsSeated || table.singleplayerMode || table.exitGame)
            return;
        messaging.Log.Debug2($"ApplicationPause: {(paused ? "true" : "false")}");
        Loop.Start(paused ? () => messaging.Sender.AllPlayersRun(WaitForMe, table.me.PlayerId) : Resume);
    }

    private async Task Resume()
    {
        if (!await reconnect.Ask(atOnce: false))
            return;
        // Looked at after reconnecting, since the computer may have taken the seat meanwhile.
        // Leaving here keeps the return from being announced.
        if (table.me.IsAI)
        {
            messaging.Log.Debug2("SendReconnectState returns 'this client is an AI'. -> Game over", LogLevel.Warning);
            exit.ExitGame(SceneNames.MainMenu, debugLog: false);
            return;
        }

        await messaging.Sender.AllPlayersRun(IAmBack, BackFrom.NotResponding);
        if ((await comparison.collectInformation()).msg is { Length: > 0 } difference)
            messaging.Log.Debug2($"Client differs after ApplicationPause: {difference}", LogLevel.Error);
        else
            messaging.Log.Debug2("Client is still synchronized after ApplicationPause");
    }
}
