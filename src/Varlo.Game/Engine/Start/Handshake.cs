using System.Globalization;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>The clients report that they are ready until the master answers with the match's id.</summary>
public sealed class Handshake(LiveTable table, GameLoop loop, TableMessaging messaging, ITableExit exit)
{
    private const int Limit = 10_000;
    private const int RepeatMilliseconds = 200;

    private static readonly Command ReadyReport =
        Commands.ClientReadyForRpc with { Ack = RpcAck.NoAck, UniqueId = false };

    private static readonly Command StartSignal = Commands.ReadyToStartGame with { CheckMissing = true };

    private bool isOver;

    private VarloRound Round => table.Round;

    /// <summary>The whole seconds since 1601.</summary>
    public static string NewMatchId(DateTimeOffset now) =>
        (now.UtcDateTime.ToFileTimeUtc() / TimeSpan.TicksPerSecond).ToString(CultureInfo.InvariantCulture);

    public async Task WaitUntilClientsAreReady()
    {
        try
        {
            await WaitForClients();
        }
        finally
        {
            isOver = true;
        }
    }

    private async Task WaitForClients()
    {
        using var deadline = new RoomDeadline(
            loop, () => !messaging.Seats.InRoom && !table.exitGame, Limit, table.ctDestroy);
        var isMaster = messaging.Seats.IsMaster;
        messaging.Log.Debug2("Before while(!VarloRound.ReadyToStart)");
        if (isMaster)
            MarkReady(table.me);

        while (!Round.ReadyToStart && !Round.DiscardRound)
        {
            if (deadline.HasPassed)
            {
                exit.ExitGame(SceneNames.MainMenu, debugLog: true);
                return;
            }

            if (!isMaster)
            {
                messaging.Log.Debug2("Client sends ReadyForRpc to masterclient");
                await messaging.Sender.MasterClientRuns(ReadyReport, table.me.NetworkId);
            }

            await loop.Until(() => Round.ReadyToStart, RepeatMilliseconds, table.ctDestroy);
        }

        if (!isMaster)
            return;
        Begin(NewMatchId(loop.Now));
        messaging.Log.Debug2($"Masterclient sends ReadyToStartGame with matchId {table.Match.MatchId}");
        await messaging.Sender.AllPlayersRun(StartSignal, table.Match.MatchId);
    }

    public void ClientReadyForRpc(RpcInfo rpc)
    {
        var ready = table.Seats[rpc.SenderId];
        if (ready.NetworkId != rpc.Value)
            return;
        messaging.Log.Debug2($"Player {ready.PlayerName} (NetworkId={ready.NetworkId}) is ready");
        MarkReady(ready);
    }

    public void ReadyToStartGame(RpcInfo rpc)
    {
        if (NamesThisMatch(rpc))
            Begin(rpc.Value);
    }

    /// <summary>
    /// It begins the match record anew, so once the match has begun it would throw away the rounds played: even a
    /// restart, which deals one round again, keeps those before it.
    /// </summary>
    public void SetMatchId(RpcInfo rpc)
    {
        if (!isOver)
            table.Match.Reset(rpc.Value);
        else
            messaging.Log.Debug2($"{rpc.Command} for match {rpc.Value} dropped: the match has begun", LogLevel.Warning);
    }

    /// <summary>
    /// Once the match has begun, the master's word can only start a round that has been dealt again, of the same
    /// match: the rounds of this match must not be stored over those of another.
    /// </summary>
    private bool NamesThisMatch(RpcInfo rpc)
    {
        var isThisMatch = rpc.Value == table.Match.MatchId;
        if (!isOver || (Round.DiscardRound && isThisMatch))
            return true;

        // The master repeats its word to the seats that it released from a restart; they have begun the round.
        if (!isThisMatch)
            messaging.Log.Debug2($"{rpc.Command} for match {rpc.Value} dropped: not this match", LogLevel.Warning);
        return false;
    }

    private void MarkReady(Player player)
    {
        Round.ReadyToStartPlayers[player.Index] = true;
        Round.ReadyToStart |= Round.IsReady();
    }

    private void Begin(string matchId)
    {
        foreach (var player in table.players)
            player.LatestAliveSign = loop.Now;
        (table.Match.MatchId, Round.ReadyToStart) = (matchId, true);
    }
}
