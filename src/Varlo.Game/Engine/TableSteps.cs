/*
 * Wires up the engine of one table: it builds the steps in order of dependency, connects the
 * table's events and registers the handlers for incoming commands. The steps work together through
 * the objects handed to several of them, chiefly the table, the bomb requests, the single choices
 * and the computer seats. Steps that outside callers need become properties; the others live on
 * through the steps and router handlers that refer to them.
 */
using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Game.Table;

namespace Varlo.Game.Engine;

/// <summary>Builds the engine's steps, and gives each command to the one that handles it.</summary>
public sealed class TableSteps
{
    /// <summary>
    /// The order of the statements matters. Computer, Interaction, CardPlay, Dealing, Exchange and
    /// MatchEnd are read back as arguments further down, and a property read before its assignment
    /// would hand null to the step being built.
    /// </summary>
    public TableSteps(
        Device device, LiveTable table, TableMessaging messaging, UserInput screen, TableRecords records,
        VarloCore core)
    {
        var (loop, log) = (device.Loop, messaging.Log);
        // Own play, moves, the bomb steps, the turns and the match loop must share this one
        // instance, or a request noted by one would be unknown to the others.
        var requests = new BombRequests(table, loop, messaging.Waits, core);
        Computer = new ComputerSeats(table, loop, messaging.Sender, messaging.Seats);
        Interaction = new Interaction(table, loop, screen, messaging.Sender, log, requests, core);
        CardPlay = new CardPlay(table, loop, screen, Computer, log);
        // No field holds this object; the handlers that Connect adds to the table's events keep it
        // reachable. A second Connect would handle each event twice.
        new TableEvents(table, loop, screen, Computer, log).Connect();

        // Its record is keyed by discards, round, command and seat, so one instance serves the
        // deal, the calls, the push, the wish and the gift without their entries colliding.
        var choices = new SingleChoices(table, messaging.Acks, core);
        var calls = new Calls(table, loop, messaging, screen, Interaction, Computer, choices, core);
        var pushing = new Pushing(table, loop, messaging, screen, Interaction, Computer, choices, core);
        Dealing = new Dealing(table, loop, messaging, screen, records.Recorder, choices, core);
        Exchange = new Exchange(table, loop, messaging, screen, Interaction, Computer, calls, pushing, core);

        var moves = new Moves(loop, table, messaging, screen, CardPlay, requests, core);
        var arbiter = new BombArbiter(table, loop, messaging, screen, requests);
        var choice = new BombChoice(table, messaging, screen, Interaction, CardPlay, requests, core);
        var window = new BombWindow(table, loop, messaging, screen, Computer, requests, choice, moves);
        var ownMoves = new OwnMoves(table, loop, screen, Interaction, Computer, log, core);
        var turns = new Turns(table, loop, screen, moves, ownMoves, Computer, requests, choice, log);
        var wish = new Wish(table, loop, messaging, screen, Interaction, Computer, CardPlay, choices, core);
        var dragon = new DragonGift(table, loop, messaging, screen, Interaction, Computer, CardPlay, choices, core);
        Tricks = new TrickLoop(table, loop, messaging, screen, turns, wish, dragon, window, Computer);

        Owed = new OwedSteps(table, Dealing, calls, moves, wish, dragon, Computer, choice);
        MatchEnd = new MatchEnd(
            table, loop, messaging, records.MatchInfo, device.Rating, device.Version, device.IsDeveloperBuild);
        Match = new MatchLoop(table, device.Settings, messaging, screen, records, Exchange, requests, MatchEnd, core);
        // StartUp and Handshake receive core as their ITableExit, so a failed start leaves the
        // table through it.
        StartUp = new StartUp(device, table, messaging, screen, core);
        Handshake = new Handshake(table, loop, messaging, core);
        Developer = new DeveloperModes(table, messaging.Sender, messaging.Seats, MatchEnd, device.Log);

        var router = messaging.Router;
        // The seat list goes to core rather than straight to StartUp.TakeSeats, which returns
        // whether the seats were newly taken and is not itself a command handler.
        router.Register(Commands.GetPlayerListAndStartGame, core.GetPlayerListAndStartGame);
        router.Register(Commands.ClientReadyForRpc, Handshake.ClientReadyForRpc);
        router.Register(Commands.ReadyToStartGame, Handshake.ReadyToStartGame);
        router.Register(Commands.SetMatchId, Handshake.SetMatchId);
        router.Register(Commands.PickupFirst8Cards, core.PickupFirst8Cards);
        router.Register(Commands.GrandVarloAnswer, calls.GrandVarloAnswer);
        router.Register(Commands.VarloCalled, calls.VarloCalled);
        router.Register(Commands.LayDownExchangeCards, pushing.LayDownExchangeCards);
        router.Register(Commands.TakeExchangeCards, Exchange.TakeExchangeCards);
        router.Register(Commands.GetDraw, moves.GetDraw);
        router.Register(Commands.SetMahjongRequest, wish.SetMahjongRequest);
        router.Register(Commands.DragonRecipient, dragon.DragonRecipient);
        // The four commands that settle who may interrupt go to the arbiter, and the selected bomb
        // goes to BombChoice; both work on the same requests.
        router.Register(Commands.BombInterruptClicked, arbiter.BombInterruptClicked);
        router.Register(Commands.AcknowledgeBombInterrupt, arbiter.AcknowledgeBombInterrupt);
        router.Register(Commands.BombInterruptOK, arbiter.BombInterruptOK);
        router.Register(Commands.SuspendBombInterrupt, arbiter.SuspendBombInterrupt);
        router.Register(Commands.BombInterruptSelected, choice.BombInterruptSelected);
        router.Register(Commands.ShowGameOverScreenMultiplayer, MatchEnd.ShowGameOverScreenMultiplayer);
        router.RegisterPlain(Commands.SkiptoGameOver, Developer.SkiptoGameOver);
    }

    public StartUp StartUp { get; }

    public Handshake Handshake { get; }

    public MatchLoop Match { get; }

    public MatchEnd MatchEnd { get; }

    public Dealing Dealing { get; }

    public Exchange Exchange { get; }

    public TrickLoop Tricks { get; }

    public OwedSteps Owed { get; }

    public CardPlay CardPlay { get; }

    public Interaction Interaction { get; }

    public ComputerSeats Computer { get; }

    public DeveloperModes Developer { get; }
}
