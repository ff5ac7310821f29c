using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>Sends this device's life signs, and knows from the others' how well the table is in touch.</summary>
internal sealed class LifeSigns(GameLoop loop, LiveTable table, TableMessaging messaging, Heartbeat heartbeat)
{
    private const int HighestUsualPing = 100;
    private static readonly TimeSpan Silence = TimeSpan.FromMilliseconds(TableTimes.LifeSignDelta + 1000);

    private TimeSpan lastDisturbance = loop.Elapsed - TimeSpan.FromHours(1);

    /// <summary>
    /// This device can trust what it knows of the room. After a frame that outlasted the connection it cannot: it may
    /// have been stopped without notice, and no longer be the master that it believes to be.
    /// </summary>
    public bool IsInTouch => table.singleplayerMode
        || (messaging.Seats.InRoom && !table.Round.hasWaitFlag(WaitFor.GotReconnectState)
            && loop.FrameTime.TotalMilliseconds < heartbeat.DisconnectTimeoutMs);

    private bool AllAreInTouch => IsInTouch && FirstMissing() is null;

    public int MillisecondsUndisturbed => AllAreInTouch ? (int)(loop.Elapsed - lastDisturbance).TotalMilliseconds : 0;

    public void Start(Action onEachSign)
    {
        table.Seats.NotRespondingChanged += _ => NoteDisturbance();
        loop.Every(0, TableTimes.LifeSignDelta, SendLifeSign, table.ctDestroy);
        loop.Every(TableTimes.LifeSignDelta, TableTimes.LifeSignDelta, onEachSign, table.ctDestroy);
    }

    public void LifeSign(RpcInfo rpc)
    {
        var player = table.Seats[rpc.SenderId];

        // The own sign runs here even when it reaches nobody, so it says nothing of the connection.
        if (player == table.me)
            return;
        if (IsSilent(player))
            NoteDisturbance();
        (player.LatestAliveSign, player.NotResponding) = (loop.Now, false);
    }

    /// <summary>The first other human, in seat order, who is not known to be at the table.</summary>
    public Player? FirstMissing()
    {
        foreach (var player in table.players)
        {
            if (player != table.me && !player.IsAI && !IsThrough(player) && IsMissing(player))
                return player;
        }

        return null;
    }

    /// <summary>
    /// The match is decided and the seat has had all of it, so nothing is waited for from it any more: its player may
    /// leave. One that went before its last meeting is still waited for, to be given the result.
    /// </summary>
    public bool IsThrough(Player player) => table.IsMatchDecided && CatchUp.HasAll(messaging.RPCs, player);

    /// <summary>What this device could not hear is not held against the others.</summary>
    public void ForgiveSilence()
    {
        NoteDisturbance();
        foreach (var player in table.players)
            player.LatestAliveSign = loop.Now;
    }

    public void NoteDisturbance() => lastDisturbance = loop.Elapsed;

    // The room is asked too: a device that has been away itself has not seen who left meanwhile.
    private bool IsMissing(Player player) => player.NotResponding || IsSilent(player)
        || messaging.Seats.findRoomPlayer(player) is not { IsInactive: false };

    private bool IsSilent(Player player) => loop.Now - player.LatestAliveSign > Silence;

    private void SendLifeSign()
    {
        if (!messaging.Seats.InRoom)
            loop.Start(messaging.Recovery.WaitForConnectivity);
        else if (heartbeat.RoundTripMs > HighestUsualPing)
            messaging.Log.Debug2($"Pingtime > 100: {heartbeat.RoundTripMs}");
        loop.Start(() => messaging.Sender.AllPlayersRun(Commands.LifeSign));
    }
}
