using Varlo.Game.Engine;
using Varlo.Game.Tests.Engine;
using Varlo.Game.Tests.Records;
using Varlo.Game.Tests.Recovery;
using Varlo.Platform.Loop;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Tests.Messaging;

public class WaitTests
{
    private const string ReconnectDiscard =
        "DiscardRound initiated: DiscardRound WaitWhileWaitStateEquals WaitFor.GotReconnectState";

    private static readonly TimeSpan Limit = TimeSpan.FromMilliseconds(TableTimes.mSecondsBeforeAiTakesOver);

    [Fact]
    public void What_a_silent_seat_takes_of_the_limit_the_flag_does_not_get()
    {
        using var table = new BotTable(Seats.Count);
        var (master, client) = (table.MasterSeat(), table.ClientSeat());
        var log = table.Bots[master - 1].Machine.Log.Lines;
        table.RunInto(PlaySteps.TrickByTrick);
        table.MachineOf(client).Line.Cut();
        table.RunUntil(() => table[master].Table.Seats[client].NotResponding);

        table[master].Table.Round.setWaitFlag(WaitFor.GotAll14Cards);
        var called = table.World.Now;
        HandleWaitTimeout(table, master, WaitFor.GotAll14Cards);

        // Back before the room gives its place up, the seat is not handed to the computer, whose answer would get a
        // limit of its own.
        table.World.Run(20_000);
        table.MachineOf(client).Line.Restore();
        var isDiscarded = table.World.RunUntil(
            () => log.Any(line => line.EndsWith("notCleared GotAll14Cards", StringComparison.Ordinal)),
            TimeSpan.FromMinutes(2));

        Assert.True(isDiscarded);
        Assert.InRange(table.World.Now - called, TimeSpan.FromSeconds(50), TimeSpan.FromSeconds(52));
    }

    // The seat falls silent as the master's wait for its move runs out, the room gives the seat up within the limit
    // after that, and the master is away itself when that limit runs out, so the computer's move comes after it.
    [Fact]
    public void A_seat_handed_to_the_computer_during_the_wait_leaves_the_wait_to_the_computers_answer()
    {
        using var table = new BotTable(Seats.Count);
        var (master, client) = (table.MasterSeat(), table.ClientSeat());
        var live = table[master].Table;
        table.RunInto(PlaySteps.TrickByTrick);
        table.VanishAsItsMoveIsOverdue(client, master);
        var round = live.Round.RoundNumber;
        table.RunUntil(() => live.Seats[client].IsAI);
        table.CutOff(master, 27_000);
        table.RunUntil(() => live.Round.RoundNumber > round || live.exitGame);

        Assert.Equal(0, live.NumberOfDiscards);
        Assert.Contains(table.MachineOf(master).Log.Lines, line => line.EndsWith("HandleWaitTimeout for WaitFor GotDraw"));
    }

    // Nothing answers the flag, so the seat's new player has a whole limit in which its answer could have come.
    [Fact]
    public void A_wait_whose_seat_is_handed_to_the_computer_meanwhile_is_given_up_a_whole_limit_later()
    {
        using var table = new BotTable(Seats.Count);
        var (master, client) = (table.MasterSeat(), table.ClientSeat());
        var (live, log) = (table[master].Table, table.MachineOf(master).Log.Lines);
        table.RunInto(PlaySteps.TrickByTrick);
        table.MachineOf(client).Line.Cut();
        table.RunUntil(() => live.Seats[client].NotResponding);

        live.Round.setWaitFlag(WaitFor.GotAll14Cards);
        var called = table.World.Now;
        HandleWaitTimeout(table, master, WaitFor.GotAll14Cards);
        table.RunUntil(() => live.Seats[client].IsAI);
        var handedOver = table.World.Now;
        var isDiscarded = table.World.RunUntil(
            () => log.Any(line => line.EndsWith("notCleared GotAll14Cards", StringComparison.Ordinal)),
            TimeSpan.FromMinutes(3));

        Assert.True(isDiscarded);
        Assert.InRange(table.World.Now, handedOver + Limit, called + Limit + Limit + TimeSpan.FromSeconds(2));
    }

    // Alone at the table, nothing but the wait itself clears a seat's silence, and nothing but the test the flag. The seat
    // is the computer's already, and no wait has a limit.
    [Fact]
    public void Alone_at_the_table_the_wait_after_a_silent_seat_lasts_as_long_as_the_flag()
    {
        using var solo = new SoloPlayer();
        solo.PlayUntil(1, PlaySteps.TrickByTrick);
        var (loop, core) = (solo.Machine.Device.Loop, solo.Machine.Scene.FindComponent<VarloCore>()!);
        solo.Table.Seats[2].NotResponding = true;
        solo.Table.Round.setWaitFlag(WaitFor.GotAll14Cards);

        var called = loop.Elapsed;
        var handled = HandleWaitTimeout(loop, core, WaitFor.GotAll14Cards);
        solo.Wait(60_000);
        var waitedOn = !handled.IsCompleted;
        solo.Table.Round.clearWaitFlag(WaitFor.GotAll14Cards);
        solo.WaitUntil(() => handled.IsCompleted, minutes: 1);

        Assert.True(waitedOn);
        Assert.InRange(loop.Elapsed - called, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(61));
    }

    [Fact]
    public void A_reconnect_state_that_nobody_answers_holds_the_commands_for_15_seconds_and_then_discards_the_round()
    {
        using var table = new BotTable(Seats.Count);
        var client = table.ClientSeat();
        var log = table.Bots[client - 1].Machine.Log.Lines;
        table.RunInto(PlaySteps.TrickByTrick);

        table[client].Table.Round.setWaitFlag(WaitFor.GotReconnectState);
        var raised = table.World.Now;
        var isDiscarded = table.World.RunUntil(
            () => log.Any(line => line.EndsWith(ReconnectDiscard, StringComparison.Ordinal)), TimeSpan.FromMinutes(1));

        Assert.True(isDiscarded);
        Assert.InRange(table.World.Now - raised, TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(30));
    }

    // A device whose line drops again before the master's answer has come asks again on its way back in.
    [Fact]
    public void A_reconnect_state_is_not_held_against_the_device_while_it_is_out_of_the_room()
    {
        using var table = new BotTable(Seats.Count);
        var client = table.ClientSeat();
        var (log, core) = (table.Bots[client - 1].Machine.Log.Lines, table[client]);
        table.RunInto(PlaySteps.TrickByTrick);
        core.Table.Round.setWaitFlag(WaitFor.GotReconnectState);
        table.RunUntil(() => core.Messaging.Flags.IsAwaited(WaitFor.GotReconnectState));

        table.CutOff(client, 25_000);
        table.RunUntil(() => !core.Table.Round.hasWaitFlag(WaitFor.GotReconnectState));
        table.World.Run(5000);

        Assert.DoesNotContain(log, line => line.EndsWith(ReconnectDiscard, StringComparison.Ordinal));
        Assert.Equal(0, core.Table.NumberOfDiscards);
    }

    private static Task HandleWaitTimeout(BotTable table, int seat, WaitFor flag) =>
        HandleWaitTimeout(table.Bots[seat - 1].Machine.Device.Loop, table[seat], flag);

    private static Task HandleWaitTimeout(GameLoop loop, VarloCore core, WaitFor flag)
    {
        var handled = new TaskCompletionSource();
        loop.Start(async () =>
        {
            await core.Messaging.Timeouts.HandleWaitTimeout(flag);
            handled.SetResult();
        });
        return handled.Task;
    }
}
