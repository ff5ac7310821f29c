using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;

namespace Varlo.Game.Recovery;

/// <summary>Gets this device back into its room, or gives the match up when that takes too long.</summary>
internal sealed class OwnConnection(
    Device device, GameLoop loop, LiveTable table, TableMessaging messaging, UserInput screen,
    MultiplayerClient multiplayer, LifeSigns lifeSigns, ITableExit exit)
{
    private const int RetryMilliseconds = 500;
    private const int NoticeMilliseconds = 5000;
    private const int Limit = TableTimes.mSecondsMaxDisconnectedTime;

    private bool AlreadyWaitingForConnectivity { get; set; }

    /// <summary>A discard ends the caller's wait, but not the attempts: the restart needs the room too.</summary>
    public Task WaitForConnectivity()
    {
        if (!AlreadyWaitingForConnectivity && !messaging.Seats.InRoom && table.IsSeated && !table.exitGame)
            loop.Start(Recover);
        return loop.Until(() => !AlreadyWaitingForConnectivity || table.Round.DiscardRound, table.ctDestroy);
    }

    private async Task Recover()
    {
        messaging.Log.Debug2("Start WaitForConnectivity");
        AlreadyWaitingForConnectivity = table.me.NotResponding = true;
        screen.Display.ShowPlayersOnline("NC");
        var isBack = await Rejoin();
        if (!table.exitGame)
            await (isBack ? AnnounceReturn() : GiveUp());
    }

    private async Task<bool> Rejoin()
    {
        var deadline = loop.Elapsed + TimeSpan.FromMilliseconds(Limit);
        while (!multiplayer.InRoom && !table.exitGame && loop.Elapsed < deadline)
        {
            if (!multiplayer.ReconnectAndRejoin())
                messaging.Log.Debug2("ReconnectAndRejoin failed", LogLevel.Warning);
            await loop.Until(() => multiplayer.InRoom, RetryMilliseconds, table.ctDestroy);
        }

        return multiplayer.InRoom;
    }

    private Task AnnounceReturn()
    {
        messaging.Log.Debug2("Internet is back");
        lifeSigns.ForgiveSilence();
        if (table.play6rounds)
            screen.Display.ShowPlayersOnline($"{table.Round.RoundNumber} /6");
        else
            screen.Display.HidePlayersOnline();

        // Before the announcement, whose connection check would otherwise wait for this very wait.
        AlreadyWaitingForConnectivity = table.me.NotResponding = false;
        var announcement = Commands.PlayerIsBack with { CheckMissing = true };
        return messaging.Sender.AllPlayersRun(announcement, BackFrom.Connectivity);
    }

    private async Task GiveUp()
    {
        messaging.Log.Debug2("Game over due to internet lost", LogLevel.Error);
        screen.Tooltips.Show(Tips.InternetLost, Limit / 1000, "Game Over", NoticeMilliseconds);

        // An attempt that is still under way must not bring the player back to a table that is being left.
        multiplayer.Disconnect();
        await loop.Delay(NoticeMilliseconds, table.ctDestroy);
        device.HasLostTable = !table.exitGame;
        exit.ExitGame(SceneNames.MainMenu, debugLog: true);
    }
}
