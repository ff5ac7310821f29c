using Varlo.Game.Engine;
using Varlo.Game.Tests.Engine;
using Varlo.Rules;
using Varlo.Simulator.Play;
using Varlo.Simulator.World;

namespace Varlo.Game.Tests.Recovery;

/// <summary>Things that happen to the seats of a <see cref="BotTable"/>, and what must hold afterwards.</summary>
internal static class TroubledTable
{
    private const string OverdueMove = "Wait for GotDraw: Time exceeded";

    public static Machine MachineOf(this BotTable table, int seat) => table.Bots[seat - 1].Machine;

    public static int MasterSeat(this BotTable table) =>
        table.Cores.First(core => core.Messaging.Seats.IsMaster).Table.me.PlayerId;

    public static int ClientSeat(this BotTable table) => (table.MasterSeat() % Seats.Count) + 1;

    public static void RunInto(this BotTable table, PlaySteps step) =>
        table.RunUntilAll(live => live.gameStartSuccessfull && live.Round.PlayStep == step);

    /// <summary>
    /// The seat's player stops playing on a turn in a trick, and the machine is switched off as the master's wait for the
    /// move runs out: too late for the seat's own time for the move to send one, too early for the master to have found
    /// the seat silent.
    /// </summary>
    public static void VanishAsItsMoveIsOverdue(this BotTable table, int seat, int master)
    {
        table.Bots[seat - 1].IsResting = true;
        table.RunUntil(() => table[seat].Table is var own && own.Round.hasWaitFlag(WaitFor.UserInput)
            && own.Trick.CurrentPlayer == own.me && own.Round.PlayStep == PlaySteps.TrickByTrick);
        var (log, seen) = (table.MachineOf(master).Log.Lines, table.MachineOf(master).Log.Lines.Count);
        table.RunUntil(() => log.Skip(seen).Any(line => line.EndsWith(OverdueMove, StringComparison.Ordinal)));
        table.MachineOf(seat).Vanish();
    }

    public static void CutOff(this BotTable table, int seat, int milliseconds)
    {
        table.MachineOf(seat).Line.Cut();
        table.World.Run(milliseconds);
        table.MachineOf(seat).Line.Restore();
    }

    public static void Discard(this BotTable table, int seat) => table[seat].launchDiscardRound("a test");

    /// <summary>The remaining seats finish the running round, and store the same of it and all before.</summary>
    public static void AssertRoundIsFinishedAlike(this BotTable table, int discards = 0, int without = 0)
    {
        var seats = Enumerable.Range(1, Seats.Count).Where(seat => seat != without).ToList();
        var round = seats.Max(seat => table[seat].Table.Round.RoundNumber);
        table.RunUntil(() => seats.TrueForAll(seat => IsPast(table[seat].Table, round)));

        Assert.All(seats, seat =>
        {
            var live = table[seat].Table;
            Assert.Equal(round, table.StoredRounds(seat).Count);
            Assert.Equal(discards, live.NumberOfDiscards);
            Assert.Equal(without, live.players.SingleOrDefault(player => player.IsAI)?.PlayerId ?? 0);
            Assert.Equal(table.StoredRounds(seat).Sum(log => log.RoundResult[0]), live.Match.PointsTeam1);
        });
        Assert.Empty(RoundAudit.Divergences(seats.SelectMany(table.StoredRounds)));
    }

    private static bool IsPast(LiveTable live, int round) => live.Round.RoundNumber > round || live.exitGame;
}
