using System.Globalization;
using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// Sends commands. A command runs on this device first, up to its handler's first wait, and then goes to the room; the
/// send completes a frame later. In single player it only runs here.
/// </summary>
public sealed class CommandSender(
    GameLoop loop, LiveTable table, SeatAddressing seats, CommandRouter router, SendGate gate, CommandClock clock,
    SpokenWords words, DiagnosticsLog log)
{
    /// <param name="senderId">The seat on whose behalf the command is sent; 0 for the own seat.</param>
    public Task AllPlayersRun(Command command, string value = "", int senderId = 0) =>
        Send(command, value, senderId, recipientId: 0);

    public Task AllPlayersRun(Command command, int value, int senderId = 0) =>
        AllPlayersRun(command, Digits(value), senderId);

    public Task AllPlayersRun(Command command, List<Card> cards, int senderId = 0) =>
        Send(command, cards.ToIds(), senderId, recipientId: 0, cards.Print(readable: true, markBomb: true, sort: true));

    public Task MasterClientRuns(Command command, string value) =>
        AllPlayersRun(command with { Target = Audience.MasterClient }, value);

    /// <summary>
    /// The command runs on this device too; a handler that minds compares the recipient with its own seat.
    /// </summary>
    public Task SpecificPlayerRuns(Command command, int recipientId, string value) =>
        Send(command, value, senderId: 0, recipientId);

    /// <summary>Online the command runs twice, directly and by way of the service.</summary>
    public Task ThisPlayerRuns(Command command, string value = "") =>
        Send(command with { CheckMissing = false }, value, senderId: 0, seats.OwnSeat);

    /// <summary>Sends a stored command again under its first id.</summary>
    public Task AllPlayersRunAgain(RPC rpc) => SpecificPlayerRunsAgain(rpc, recipientId: 0);

    public async Task SpecificPlayerRunsAgain(RPC rpc, int recipientId)
    {
        var command = Commands.Find(rpc.Command)! with { CheckMissing = false };
        if (!await gate.Pass(command) || rpc.IsWithdrawn)
            return;

        var info = new RpcInfo
        {
            Command = rpc.Command,
            SenderId = rpc.SenderId,
            RecipientId = recipientId,
            Timestamp = rpc.Origin.Timestamp,
            RpcAck = RpcAck.SendAck,
            FromMasterclient = rpc.Origin.FromMasterclient,
            RunOnDiscard = command.SendOnDiscardRound,
            Value = rpc.Value,
            From = seats.OwnSeat,
            IsLocal = true,
        };
        await Deliver(command, info, $"rpcId:{rpc.RpcId}");
    }

    /// <summary>A remote call without an envelope, to every device, this one included.</summary>
    public void CallAll(string name, string text)
    {
        if (table.singleplayerMode)
            router.RunPlain(name, text);
        else
            seats.Call(name, Audience.All, text);
    }

    private async Task Send(Command command, string value, int senderId, int recipientId, string? body = null)
    {
        if (!await gate.Pass(command))
            return;

        senderId = senderId == 0 ? seats.OwnSeat : senderId;
        if (!gate.IsStillDue(command, senderId))
            return;

        var info = new RpcInfo
        {
            Command = command.Name,
            SenderId = senderId,
            RecipientId = recipientId,
            Timestamp = command.UniqueId ? clock.NextTimestamp() : RpcInfo.NoTimestamp,
            RpcAck = command.Ack,
            FromMasterclient = seats.IsMaster,
            RunOnDiscard = command.SendOnDiscardRound,
            Value = value,
            IsLocal = true,
        };
        await Deliver(command, info, $"time:{info.Timestamp}, body:{body ?? value}");
    }

    private Task Deliver(Command command, RpcInfo info, string details)
    {
        log.Debug2(Describe(command, info, details));

        // What this device says itself, it may hear again from anybody who still lacks its acknowledgement.
        if (command.IsAcknowledged)
            words.Heard(info);

        var isForMeAlone = table.singleplayerMode || (command.Target == Audience.MasterClient && seats.IsMaster);
        var runsHere = isForMeAlone || (command.Target == Audience.All && command.RunsLocally);
        if (runsHere)
            router.Run(command, info);
        if (table.singleplayerMode)
            return Task.CompletedTask;

        if (info.RecipientId != 0)
            seats.Call(command.Name, table.players[info.RecipientId - 1], info.ToString());
        else if (!isForMeAlone)
            seats.Call(command.Name, runsHere ? Audience.Others : command.Target, info.ToString());
        return loop.NextFrame();
    }

    private static string Describe(Command command, RpcInfo info, string details)
    {
        if (command.Name == Commands.GetPlayerListAndStartGame.Name)
            return $"AllPlayersRun({command.Name})";

        var (kind, to) = (command.Target, info.RecipientId) switch
        {
            (Audience.MasterClient, _) => ("MasterClientRuns", ""),
            (_, not 0) => ("SpecificPlayerRuns", $", to:{info.RecipientId}"),
            (Audience.Others, _) => ("await AllPlayersRun", ", to:others"),
            _ => ("await AllPlayersRun", ", to:all"),
        };
        var again = info.IsResend ? "Again" : "";
        var ack = info.RpcAck == RpcAck.SendAndWait ? "" : $", ack:{info.RpcAck}";
        return $"{kind}{again}(cmd:{command.Name}, from:{info.SenderId}{to}{ack}, {details})";
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
