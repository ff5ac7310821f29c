using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Rooms;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>Seats and room members belong together when the seat's network id is the member's user id.</summary>
public sealed class SeatAddressing(LiveTable table, MultiplayerClient multiplayer, GameLoop loop, DiagnosticsLog log)
{
    // What the master sent just before it was replaced is on its way to the others as they hear of the switch. A device
    // that was paused as the master may be slower to hear of it, but what it says then is no longer the table's.
    private static readonly TimeSpan HandOverGrace = TimeSpan.FromSeconds(5);

    // Until the seat list is known, a device speaks as the first seat.
    private const int Unseated = 1;

    // Who has been master here in the deal that this device is in: every deal and every discard begins one.
    private readonly HashSet<string> dealsMasters = [];
    private (int Discards, int Round) mastersDeal = (-1, -1);

    public int OwnSeat => table.IsSeated ? table.me.PlayerId : Unseated;

    public string OwnNetworkId => multiplayer.LocalPlayer.UserID;

    public bool InRoom => table.singleplayerMode || multiplayer.InRoom;

    /// <summary>This device deals, confirms meetings and plays the computer's seats.</summary>
    public bool IsMaster => table.singleplayerMode || multiplayer.IsMasterClient;

    internal string RoomName => multiplayer.Room?.Name ?? "";

    /// <summary>The room as this device has joined it; every rejoin gives another.</summary>
    internal JoinedRoom? Room => multiplayer.Room;

    internal int Ping => multiplayer.Heartbeat.RoundTripMs;

    /// <summary>The ranked sitting that the server wrote down for the match, if it told this device.</summary>
    public long? SittingOf(string matchId) => multiplayer.SittingOf(matchId);

    public RoomPlayer? findRoomPlayer(Player player) =>
        multiplayer.IsOffline ? multiplayer.LocalPlayer : multiplayer.Room?.FindUser(player.NetworkId);

    public Player? findVarloPlayer(RoomPlayer roomPlayer)
    {
        foreach (var player in table.players)
        {
            if (multiplayer.IsOffline || (player.NetworkId.Length > 0 && player.NetworkId == roomPlayer.UserID))
                return player;
        }

        return null;
    }

    public bool HoldsMaster(Player player) => multiplayer.Room?.Master.UserID == player.NetworkId;

    internal bool HasBeenMaster(Player player) => multiplayer.Room?.MasterIds.Contains(player.NetworkId) == true;

    /// <summary>
    /// A master's word belongs to a deal at which it was master: one that has handed its role over repeats what it
    /// said then, but has no say in a deal that began after it.
    /// </summary>
    internal bool WasMasterOfThisDeal(Player player)
    {
        NoteMaster();
        return dealsMasters.Contains(player.NetworkId);
    }

    /// <summary>Called as a deal or a discard begins and as the master changes, and before each call is judged.</summary>
    internal void NoteMaster()
    {
        var deal = (table.NumberOfDiscards, table.Round.RoundNumber);
        if (deal != mastersDeal)
        {
            mastersDeal = deal;
            dealsMasters.Clear();
        }

        if (multiplayer.Room is { } room)
            dealsMasters.Add(room.Master.UserID);
    }

    /// <summary>What the master sent just before it was replaced may still be on its way.</summary>
    internal bool SpeaksAsMaster(RoomPlayer caller) =>
        multiplayer.Room is { } room
        && (caller.Number == room.Master.Number
            || (caller.Number == room.PreviousMaster?.Number && loop.Elapsed - room.MasterSwitchedAt < HandOverGrace));

    internal string TakeTrafficStatistics() => multiplayer.TakeTrafficStatistics();

    internal void Call(string name, Audience audience, string text)
    {
        var target = audience switch
        {
            Audience.Others => CallTarget.Others,
            Audience.MasterClient => CallTarget.Master,
            _ => CallTarget.All,
        };
        multiplayer.Call(name, target, text);
    }

    internal void Call(string name, Player recipient, string text)
    {
        // A device that has lost its seat to the computer hears nothing more but that.
        if (recipient.IsAI && name != Commands.ReceiveReconnectState.Name)
            return;

        var seat = recipient.PlayerId;
        if (findRoomPlayer(recipient) is { } member)
            multiplayer.Call(name, member, text);
        else
            log.Debug2($"AllPlayerRuns('{name}' does not find recipient with PlayerId {seat}", LogLevel.Error);
    }
}
