using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>Marks the running round as thrown away, which ends all its loops and waits.</summary>
internal sealed class RoundDiscard(
    GameLoop loop, LiveTable table, TableMessaging messaging, UserInput screen, StateComparison comparison)
{
    private const int NoticeMilliseconds = 10_000;

    /// <summary>When the leader of a restart was last heard calling the seats that are not ready.</summary>
    public TimeSpan LastRepeated { get; private set; }

    private VarloRound Round => table.Round;

    private DiagnosticsLog Log => messaging.Log;

    public void launchDiscardRound(string msg)
    {
        Log.Debug2($"DiscardRound initiated: {msg}", LogLevel.Error);
        if (Round.DiscardRound)
            return;

        // Without the connection check, which would let the round go on here in the meantime.
        loop.Start(() => messaging.Sender.AllPlayersRun(Commands.DiscardRound with { InternetCheck = false }));
    }

    public async Task DiscardRound(RpcInfo rpc)
    {
        if (rpc.RunOnDiscard)
            LastRepeated = loop.Elapsed;
        if (Round.DiscardRound)
            return;
        if (table.Seats[rpc.SenderId].IsAI)
        {
            Log.Debug2($"DiscardRound from player {rpc.SenderId} cancelled who is AI", LogLevel.Warning);
            return;
        }

        (Round.DiscardRound, Round.RoundIsFinished, Round.GetDrawTakeTrickInProgress) = (true, true, false);
        loop.Start(comparison.collectInformation);
        Log.Debug2($"DiscardRound initiated from player {rpc.SenderId}", LogLevel.Error);
        Log.Debug2("Following WaitFlags are set:");
        foreach (var flag in messaging.Flags.Raised)
            Log.Debug2($"   {flag}");
        Round.clearAllWaitFlags();
        messaging.syncpointList.Clear();

        await screen.Display.CleanUI();
        screen.Tooltips.Show(Tips.DiscardRound, "Sorry", NoticeMilliseconds);
        if (messaging.Seats.IsMaster)
            await messaging.Sender.AllPlayersRun(Commands.WriteDebugInfo);
    }
}
