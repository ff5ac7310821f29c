/*
 * Sends the screen's requests through the messaging layer, mostly as commands run for the players,
 * and raises CardMoved when a card move arrives. The sender, log, uploads and seats all belong to
 * the TableMessaging passed in.
 */
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Platform.Multiplayer;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Turns what the screen has to say into the table's commands.</summary>
public sealed class TableLink : ITableLink
{
    private readonly LiveTable table;
    private readonly TableMessaging messaging;

    public TableLink(LiveTable table, TableMessaging messaging)
    {
        this.table = table;
        this.messaging = messaging;
        // Registered once, on construction; a move that arrives while nobody listens to CardMoved
        // is dropped.
        messaging.Router.Register(Commands.MoveCard, info => CardMoved?.Invoke(info.Value));
    }

    public event Action<string>? CardMoved;

    private CommandSender Sender => messaging.Sender;

    public void Log(string message, Severity severity = Severity.Info) => messaging.Log.Write(severity, message);

    public Task CallVarlo() => Sender.AllPlayersRun(Commands.VarloCalled, table.me.PlayerId);

    public Task AskToBomb() => Sender.AllPlayersRun(Commands.BombInterruptClicked with { Ack = RpcAck.SendAck });

    /// <summary>
    /// The move travels as plain text, and the handler registered in the constructor passes the
    /// received value on unparsed.
    /// </summary>
    public Task MoveCard(string move) => Sender.AllPlayersRun(Commands.MoveCard, move);

    public Task ReportAway() => Sender.AllPlayersRun(Commands.AutoPlayer, AutoPlay.AwayFromPhone);

    /// <summary>
    /// Addressed to the others only, and with the check for missing players switched on for this
    /// one command; the shared command itself stays unchanged.
    /// </summary>
    public Task ReportBack() => Sender.AllPlayersRun(
        Commands.PlayerIsBack with { Target = Audience.Others, CheckMissing = true }, BackFrom.Absent);

    /// <summary>
    /// The same command as ReportAway, but with another reason and without the check for missing
    /// players.
    /// </summary>
    public Task HandSeatOver() =>
        Sender.AllPlayersRun(Commands.AutoPlayer with { CheckMissing = false }, AutoPlay.NowAI);

    public Task RequestDiagnostics(bool forReport) =>
        Sender.AllPlayersRun(Commands.WriteDebugInfo, forReport ? LogFolders.SendReport : LogFolders.Reserve);

    public Task PostRequest(string service, string json) => messaging.Uploads.PostRequest(service, json);

    public RoomPlayer? findRoomPlayer(Player player) => messaging.Seats.findRoomPlayer(player);
}
