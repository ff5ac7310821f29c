using Varlo.Game.Engine;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Storage;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// The door for calls from the room: only a well-formed command from somebody entitled to it gets in.
/// </summary>
public sealed class CommandReceiver(
    LiveTable table, SeatAddressing seats, CommandRouter router, SpokenWords words, StoredSettings settings,
    bool isDeveloperBuild, DiagnosticsLog log)
{
    public void Receive(RoomCall call)
    {
        // A single-player table may stand in the lobby's room, whose members have no say at it.
        if (table.singleplayerMode)
            return;

        seats.NoteMaster();

        // The caller is who the service says it is, whatever the envelope claims.
        var (name, text, caller) = (call.Method, call.Argument(), call.Sender);
        if (name == Commands.SkiptoGameOver)
        {
            if (Admits(name, caller, MaySkipToGameOver(caller) ? null : "not allowed here"))
                router.RunPlain(name, text);
        }
        else if (Commands.Find(name) is { } command)
        {
            var info = RpcInfo.Parse(text);
            if (Admits(name, caller, FormFault(command, info) ?? SenderFault(command, info!, caller)))
            {
                if (command == Commands.ReplaceByAIClient)
                    words.HandedToComputer(info!.Number);
                router.Run(command, info!);
            }
        }
    }

    /// <summary>Also asked about the envelope inside an acknowledgement, from which a record may be made.</summary>
    internal static string? FormFault(Command command, RpcInfo? info) => info switch
    {
        null => "no envelope",
        _ when info.Command != command.Name => "the envelope of another command",
        _ when info.IsResend && !command.IsAcknowledged => "never sent again",
        _ when !command.HasForm(info.Value) => "a malformed value",
        _ => null,
    };

    private string? SenderFault(Command command, RpcInfo info, RoomPlayer caller)
    {
        var isMaster = seats.SpeaksAsMaster(caller);
        if (!table.IsSeated)
        {
            var startsTable = command == Commands.GetPlayerListAndStartGame && isMaster;
            return startsTable || command == Commands.WriteStartInfo ? null : "before the seat list";
        }

        if (seats.findVarloPlayer(caller) is not { } seat)
            return "from a member without a seat";
        if (info.IsResend && info.From != seat.PlayerId)
            return "sent again in another seat's name";
        if (command == Commands.MoveCard && !AllowsCardMoves)
            return "not allowed here";

        var fault = command == Commands.SynchronizationOK && !isMaster
            ? OwnSeatsRepeatFault(command, info) ?? ConfirmationFault(info)
            : info.IsResend && info.SenderId != seat.PlayerId
                ? OwnSeatsRepeatFault(command, info)
                    ?? RepeatFault(command, info, isMaster || RepeatsAsFormerMaster(command, seat))
                : OwnWordFault(command, info, seat, isMaster);
        if (fault is null && command.IsAcknowledged)
            words.Heard(info);
        return fault;
    }

    /// <summary>
    /// A seat repeats what another seat said so that a device that missed it gets it all the same. Only what that seat
    /// did say can be repeated: what this device has heard from it, or what a master may say in its place; one that
    /// has been replaced goes on repeating what it said as the master.
    /// </summary>
    private string? RepeatFault(Command command, RpcInfo info, bool byMaster) =>
        words.WasHeard(info) || (byMaster && MasterSpeaksFor(command, info)) || IsChoiceTheComputerOwes(command, info)
            ? null
            : "a repeat of what its seat has not said";

    /// <summary>
    /// A seat that made its one choice of the round and was then given to the computer may have been heard by one
    /// other seat only, while this master was away. The master makes that choice for the computer now; it takes the
    /// repeated one as its own rather than make a second one that the seat that heard the first would refuse. It does
    /// so only for a seat that it plays and a choice that the round still waits for from it.
    /// </summary>
    private bool IsChoiceTheComputerOwes(Command command, RpcInfo info) =>
        seats.IsMaster && Commands.OwedByComputer.TryGetValue(command, out var awaited)
        && table.Round.hasWaitFlag(awaited) && table.Seats[info.SenderId].IsAI
        && (command.OncePerSeat || table.Trick.Owner?.PlayerId == info.SenderId)
        && !HasChosen(command, info.SenderId);

    /// <summary>
    /// A master that has been replaced goes on repeating the table's words and the computer's moves for a seat that
    /// missed them, those of the deal at which it was master: in a deal that began after it, the master of now speaks
    /// for the computer's seats. Nor does it give a seat to the computer any more, in its own name or in another's.
    /// </summary>
    private bool RepeatsAsFormerMaster(Command command, Player seat) =>
        seats.HasBeenMaster(seat) && command != Commands.ReplaceByAIClient && seats.WasMasterOfThisDeal(seat);

    /// <summary>
    /// The master's word goes in the master's own name, so a master's word in this device's own seat's name is one
    /// that this device said itself, and it knows what it said. Other words in its name may be the master's: the
    /// naming of its bomb, or a move for it while the computer played the seat.
    /// </summary>
    private string? OwnSeatsRepeatFault(Command command, RpcInfo info) =>
        command.MasterOnly && info.SenderId == seats.OwnSeat && !words.WasHeard(info)
            ? "a repeat of a master's word in this device's own name that it never said"
            : null;

    /// <summary>
    /// A seat that has passed a meeting answers a latecomer with the master's confirmation, which the latecomer may
    /// have missed while it was away, from a master that may be gone since; a master that has handed its role over
    /// does the same with its own. Only the master of now is believed at its word. Anybody else's copy moves this
    /// seat on only from a meeting at which it has every seat's own arrival: then the master has confirmed it or is
    /// about to, and no seat can move another on before the others are there. The seats that have passed the meeting
    /// tell the latecomer of their arrival as they answer it.
    /// </summary>
    private string? ConfirmationFault(RpcInfo info) =>
        words.WasHeard(info)
        || (info.IsResend && seats.HasBeenMaster(table.Seats[info.SenderId]) && AllHaveMet(info))
            ? null
            : "a confirmation of a meeting that not every seat has reached here";

    private string? OwnWordFault(Command command, RpcInfo info, Player seat, bool isMaster)
    {
        if (isMaster)
        {
            return info.SenderId == seat.PlayerId || MasterSpeaksFor(command, info)
                ? SpeaksFor(command, info, table.Seats[info.SenderId]) ? null : "in another seat's name"
                : "for a seat that the master does not play";
        }

        // Devices play only the master's naming of a bomb; the bomber's own goes round the table through the master. A
        // repeat keeps the mark of the first sending, whoever repeats it.
        if (info.FromMasterclient && command == Commands.BombInterruptSelected && !info.IsResend)
            return "the master's mark from a client";
        // Once the computer plays a seat, its moves are the master's: the seat's own device has no say in them.
        if (command.IsAcknowledged && info.SenderId == seat.PlayerId && seat.IsAI)
            return "from a seat that the computer plays";
        // A master that has been replaced goes on repeating what it said while it was master, for a seat that missed it;
        // but it no longer gives a seat to the computer: the master of now does that, and says so after a restart.
        var isFormerMastersRepeat = info.IsResend && RepeatsAsFormerMaster(command, seat);
        if (command.MasterOnly && !isFormerMastersRepeat
            && !(command == Commands.ShowGameOverScreenMultiplayer && table.SkipToGameEnd))
        {
            return "not from the master";
        }

        return SpeaksFor(command, info, seat) ? null : "in another seat's name";
    }

    /// <summary>
    /// The master gives the table's word and plays the computer's seats, those that it has just taken over among them;
    /// it passes a bomber's naming of a bomb on to the others.
    /// </summary>
    private bool MasterSpeaksFor(Command command, RpcInfo info) =>
        command.MasterOnly
        || table.Seats[info.SenderId].IsAI
        || words.IsHandedToComputer(info.SenderId)
        || (command == Commands.BombInterruptSelected && info.FromMasterclient);

    /// <summary>Set before the first call comes.</summary>
    internal Func<RpcInfo, bool> AllHaveMet { get; set; } = _ => false;

    /// <summary>Whether a choice of the command from the seat is on the table; set before the first call comes.</summary>
    internal Func<Command, int, bool> HasChosen { get; set; } = (_, _) => true;

    private bool AllowsCardMoves =>
        settings.GetInt(SettingKeys.PlayWithOpenCards) != 0
        && table.Round.PlayStep is < PlaySteps.TrickByTrick or PlaySteps.Stealing;

    private bool MaySkipToGameOver(RoomPlayer caller) =>
        isDeveloperBuild && table.IsSeated && seats.findVarloPlayer(caller) is not null && seats.SpeaksAsMaster(caller);

    /// <summary>Two commands name the seat that they speak for in their value as well.</summary>
    private static bool SpeaksFor(Command command, RpcInfo info, Player seat) =>
        info.SenderId == seat.PlayerId
        && (command != Commands.ClientReadyForRpc || info.Value == seat.NetworkId)
        && (command != Commands.BombInterruptSelected || BombSelection.Of(info).bomberId == seat.PlayerId);

    private bool Admits(string name, RoomPlayer caller, string? fault)
    {
        if (fault is not null)
            log.Debug2($"{name} from {caller.NickName} dropped: {fault}", LogLevel.Warning);
        return fault is null;
    }
}
