/*
 * Wires the recovery of one table together and is the single object through which the game reaches
 * it. Commands from the seats arrive through the router and go straight to the part that handles
 * them; the game's own calls come in through the public methods, which pass them on. The parts
 * share the table, the messaging and one LifeSigns, so what one of them notes about a seat is seen
 * by the others. The look for silent seats at each life sign begins only once StartLifeSigns has
 * been called.
 */
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>
/// Keeps a table in step: a short outage is waited out, a player who is gone is replaced by the computer, and a round
/// that has gone wrong is dealt again. Builds the parts that do so, and gives each its commands.
/// </summary>
public sealed class SeatRecovery : ISeatRecovery
{
    private readonly LiveTable table;
    private readonly UserInput screen;
    private readonly LifeSigns lifeSigns;
    private readonly OwnConnection connection;
    private readonly SilentSeats silentSeats;
    private readonly ComputerDuties duties;
    private readonly TakeOver takeOver;
    private readonly StandIn standIn;
    private readonly StateComparison comparison;
    private readonly RoundDiscard discard;
    private readonly RoundRestart restart;

    public SeatRecovery(Device device, LiveTable table, TableMessaging messaging, UserInput screen, ITableCore core)
    {
        (this.table, this.screen) = (table, screen);
        var (loop, multiplayer, router) = (device.Loop, device.Multiplayer, messaging.Router);
        // Each part takes only parts built above it: takeOver comes before silentSeats, and
        // comparison before discard before restart. One moved above a part that it needs would be
        // handed null, since that field is still unset.
        lifeSigns = new LifeSigns(loop, table, messaging, multiplayer.Heartbeat);
        connection = new OwnConnection(device, loop, table, messaging, screen, multiplayer, lifeSigns, core);
        duties = new ComputerDuties(loop, table, messaging, lifeSigns, core);
        takeOver = new TakeOver(loop, table, messaging, screen, lifeSigns);
        silentSeats = new SilentSeats(loop, table, messaging, lifeSigns, connection, takeOver, core);
        standIn = new StandIn(loop, table, screen, core);
        comparison = new StateComparison(loop, table, messaging);
        discard = new RoundDiscard(loop, table, messaging, screen, comparison, core);
        restart = new RoundRestart(device, table, messaging, screen, lifeSigns, takeOver, discard, core);
        var notices = new SeatNotices(table, screen, takeOver, messaging.Log);
        var reconnect = new ReconnectState(device, loop, table, messaging, lifeSigns, core);

        router.Register(Commands.DiscardRound, discard.DiscardRound);
        router.Register(Commands.LifeSign, lifeSigns.LifeSign);
        router.Register(Commands.WaitForRejoin, silentSeats.WaitForRejoin);
        router.Register(Commands.ReplaceByAIClient, takeOver.ReplaceByAIClient);
        router.Register(Commands.AutoPlayer, notices.AutoPlayer);
        router.Register(Commands.PlayerIsBack, notices.PlayerIsBack);
        router.Register(Commands.SendReconnectState, reconnect.SendReconnectState);
        router.Register(Commands.ReceiveReconnectState, reconnect.ReceiveReconnectState);
        router.Register(Commands.SendCurrentState, comparison.SendCurrentState);
        router.Register(Commands.ReceiveCurrentState, comparison.ReceiveCurrentState);

        screen.View.Attach(new AppPause(table, messaging, reconnect, comparison, core));
        // An offline table has no room to listen to, so it gets neither the catching up nor the
        // listener, though its commands and the pause handling are in place by now.
        if (table.singleplayerMode)
            return;
        var catchUp = new CatchUp(loop, table, messaging);
        var listener = new VarloCoreNetworkHandle(
            device, loop, table, messaging, multiplayer, connection, lifeSigns, reconnect, catchUp, takeOver,
            comparison, core);
        multiplayer.Listen(listener, table.ctDestroy);
    }

    public int MillisecondsUndisturbed => lifeSigns.MillisecondsUndisturbed;

    /// <summary>From now on this device tells the others that it is alive, and watches them.</summary>
    public void StartLifeSigns()
    {
        // Look returns at once while a seat is already awaited or this device is out of the room,
        // so frequent signs do not pile up waits.
        lifeSigns.Start(onEachSign: silentSeats.Look);
        duties.Watch();
    }

    public void launchDiscardRound(string msg) => discard.launchDiscardRound(msg);

    /// <summary>
    /// The state comparison passes as brokenBy the id of the seat whose lone report names a move
    /// that it did not make.
    /// </summary>
    public void launchDiscardRound(string msg, int brokenBy) => discard.launchDiscardRound(msg, brokenBy);

    /// <summary>Ends when the round can be dealt again, or the table is being left.</summary>
    public Task HandleDiscardRound() => restart.HandleDiscardRound();

    public void RestartProposed(int roundNumber, int senderId) => restart.Propose(roundNumber, senderId);

    public Task WaitForConnectivity() => connection.WaitForConnectivity();

    public Task checkForMissingPlayer() => silentSeats.checkForMissingPlayer();

    public bool IsThrough(Player player) => lifeSigns.IsThrough(player);

    public void ShowWaitingFor(int playerId) => screen.Rings.MarkActivePlayer(table.Seats[playerId]);

    /// <summary>
    /// Does nothing unless this device is the master and in touch, and the seat is still a human's.
    /// Otherwise the seat is marked here first and then announced to all devices.
    /// </summary>
    public void ReplaceByAIMaster(int playerId) => takeOver.ReplaceByAIMaster(playerId);

    public Task clientIsAbsent() => standIn.clientIsAbsent();

    /// <summary>
    /// True means that the flag is cleared and the sync point, the seat on turn and the last draw
    /// now come from the others, so the caller must stop waiting. False leaves these as they were,
    /// but a made-up report may have launched a discard.
    /// </summary>
    public Task<bool> checkWrongWaitflag(WaitFor waitFlag) => comparison.checkWrongWaitflag(waitFlag);
}
