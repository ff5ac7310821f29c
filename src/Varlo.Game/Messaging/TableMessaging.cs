/*
 * Wires up the command layer of one table and hands its shared parts to the rest of the game
 * through properties. The constructor creates the parts in order of dependency, registers handlers
 * for the commands that this layer answers itself, and connects the receiver to the room last.
 * Incoming calls enter through that receiver, which is given the router that holds the handlers.
 * The parts share one command list, one record of spoken words and one recovery link, whose target
 * the owner sets after construction.
 */
using Varlo.Game.Engine;
using Varlo.Platform.Multiplayer;

namespace Varlo.Game.Messaging;

/// <summary>The command layer of one table: builds its parts and opens it to the room's calls.</summary>
public sealed class TableMessaging
{
    /// <summary>
    /// The parts keep this link and read its target only when they need it, so they can be built
    /// before the target exists.
    /// </summary>
    private readonly RecoveryLink recovery = new();

    public TableMessaging(Device device, LiveTable table, ITableExit exit)
    {
        var loop = device.Loop;
        var clock = new CommandClock(loop);
        // Order matters from here on: a property read before its assignment would pass null to the
        // part being built.
        Logger = new Logger(device.LogClock);
        Log = new DiagnosticsLog(table, Logger, device.Log, device.Multiplayer);
        Seats = new SeatAddressing(table, device.Multiplayer, loop, Log);
        Client = new ClientLog(
            table, Seats, device.Phone, device.NetworkTime, device.Version, device.Settings, device.LogClock, Log);
        RPCs = new CommandList(table, clock, Log);
        Uploads = new LogUploads(loop, table, device.Web, Seats, RPCs, Logger, Log, device.Log);

        Waits = new TableWaits(loop, table, recovery);
        // This takes the round object itself, not the table, so the flags stay with the round that
        // the table holds at this moment.
        Flags = new WaitFlags(table.Round, Waits);
        Timeouts = new WaitTimeouts(loop, table, Seats, Waits, Flags, recovery, Log);

        Router = new CommandRouter(loop);
        Gate = new SendGate(table, Seats, Flags, RPCs, recovery, exit, Log);
        Sender = new CommandSender(loop, table, Seats, Router, Gate, clock, Words, Log);
        syncpointList = new OpenSyncpoints(Log);
        Acks = new Acknowledgements(loop, table, Seats, Sender, RPCs, Words, Flags, syncpointList, recovery, Log);
        // Set afterwards because the two need each other: the acknowledgements are built with the
        // sender, and the sender with the router.
        Router.DuplicateFilter = Acks.AnswerDuplicate;

        var records = new SyncRecords(table, RPCs, recovery, Log);
        var watchdog = new SyncWatchdog(loop, table, Sender, Log);
        var meetings = new SyncHandlers(
            loop, table, Seats, Sender, Acks, RPCs, records, syncpointList, watchdog, recovery, Log);
        Sync = new SyncPoints(loop, table, Seats, Sender, records, syncpointList, Waits, Timeouts, recovery, Log);

        var receipts = new Receipts(table, Seats, RPCs, records, Flags, Words, Log);
        Router.Register(Commands.RPCReceived, receipts.RPCReceived);
        Router.Register(Commands.AtSyncPoint, meetings.AtSyncPoint);
        Router.Register(Commands.SynchronizationOK, meetings.SynchronizationOK);
        Router.Register(Commands.WriteDebugInfo, Uploads.WriteDebugInfo);
        Router.Register(Commands.WriteStartInfo, Uploads.WriteStartInfo);

        table.Round.Logged += Log.Write;
        table.Trick.Logged += Log.Write;
        var receiver = new CommandReceiver(
            table, Seats, Router, Words, device.Settings, device.IsDeveloperBuild, Log)
        {
            AllHaveMet = meetings.AllHaveMet,
            HasChosen = RPCs.HasOpen,
        };
        // Comes last, so that no call from the room can reach a router whose handlers are not yet
        // registered.
        HearRoom(device.Multiplayer, table, receiver);
    }

    public Logger Logger { get; }

    /// <summary>
    /// Initialized here, before the constructor body runs, since the sender, acknowledgements,
    /// receipts and receiver must all share this one instance.
    /// </summary>
    public SpokenWords Words { get; } = new();

    public DiagnosticsLog Log { get; }

    public ClientLog Client { get; }

    public LogUploads Uploads { get; }

    public SeatAddressing Seats { get; }

    public CommandList RPCs { get; }

    public CommandRouter Router { get; }

    public SendGate Gate { get; }

    public CommandSender Sender { get; }

    public Acknowledgements Acks { get; }

    public OpenSyncpoints syncpointList { get; }

    public SyncPoints Sync { get; }

    public TableWaits Waits { get; }

    public WaitFlags Flags { get; }

    public WaitTimeouts Timeouts { get; }

    /// <summary>Must be set before the first command is sent.</summary>
    public ISeatRecovery Recovery
    {
        get => recovery.Target;
        set => recovery.Target = value;
    }

    private static void HearRoom(MultiplayerClient multiplayer, LiveTable table, CommandReceiver receiver)
    {
        // Every command name leads to the same receiver; the table's token is passed along with
        // each registration.
        foreach (var name in Commands.Names)
            multiplayer.Handle(name, receiver.Receive, table.ctDestroy);
    }
}
