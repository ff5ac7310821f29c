using Varlo.Game.Engine;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Storage;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// The door for calls from the room: only a well-formed command from somebody entitled to it gets in.
/// </summary>
public sealed class CommandReceiver(
    LiveTable table, SeatAddressing seats, CommandRouter router, StoredSettings settings, bool isDeveloperBuild,
    DiagnosticsLog log)
{
    public void Receive(RoomCall call)
    {
        // A single-player table may stand in the lobby's room, whose members have no say at it.
        if (table.singleplayerMode)
            return;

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
                router.Run(command, info!);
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
        if (info.IsResend)
            return info.From == seat.PlayerId ? null : "sent again in another seat's name";
        if (command == Commands.MoveCard && !AllowsCardMoves)
            return "not allowed here";
        if (isMaster)
            return null;

        // Devices play only the master's naming of a bomb; the bomber's own goes round the table through the master. A
        // resend keeps the mark of the first sending, whoever repeats it, and is let through above.
        if (info.FromMasterclient && command == Commands.BombInterruptSelected)
            return "the master's mark from a client";
        if (command.MasterOnly && !(command == Commands.ShowGameOverScreenMultiplayer && table.SkipToGameEnd))
            return "not from the master";
        return SpeaksForItself(command, info, seat) ? null : "in another seat's name";
    }

    private bool AllowsCardMoves =>
        settings.GetInt(SettingKeys.PlayWithOpenCards) != 0
        && table.Round.PlayStep is < PlaySteps.TrickByTrick or PlaySteps.Stealing;

    private bool MaySkipToGameOver(RoomPlayer caller) =>
        isDeveloperBuild && table.IsSeated && seats.findVarloPlayer(caller) is not null && seats.SpeaksAsMaster(caller);

    /// <summary>Two commands name the seat that they speak for in their value as well.</summary>
    private static bool SpeaksForItself(Command command, RpcInfo info, Player seat) =>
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
