/*
 * Takes a player away from a running table and checks that the others finish alike, with the
 * computer in the empty seat or, once the match is decided, without it. The tests share one shape:
 * a BotTable plays to a chosen moment, a device vanishes, falls silent or leaves, the simulated
 * clock runs on, and the remaining seats' tables, logs and settings are compared. Seats count from
 * 1 while bots and logged arrays count from 0, hence the many "seat - 1". The seat that went is
 * left out of the final comparison.
 */
using System.Text.Json;
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Game.Table;
using Varlo.Game.Tests.Engine;
using Varlo.Platform.Web;
using Varlo.Rules;
using Varlo.Server.Web;

namespace Varlo.Game.Tests.Recovery;

public class TakeOverTests
{
    /// <summary>
    /// The marks are alternatives: the first round's log, as a remaining seat holds it, must show
    /// one of them for the master's seat. Two are allowed for SendExchangeCards, as the computer
    /// may take over on either side of the exchange.
    /// </summary>
    [Theory]
    [InlineData(PlaySteps.First8Cards, AiStates.BeforeGrandCall)]
    [InlineData(PlaySteps.SendExchangeCards, AiStates.BeforeExchange, AiStates.AfterExchange)]
    [InlineData(PlaySteps.ReceiveExchangeCards, AiStates.AfterExchange)]
    [InlineData(PlaySteps.TrickByTrick, AiStates.DuringTricks)]
    public void The_computer_finishes_the_round_for_a_master_that_is_gone(PlaySteps step, params string[] marks)
    {
        using var table = new BotTable(4);
        var (master, witness) = (table.MasterSeat(), table.ClientSeat());
        table.RunUntil(() => table[master].Table.Round.PlayStep == step);
        // The master's bot is put to rest before the half second runs, so that it makes no move in
        // the step under test before its device vanishes.
        table.Bots[master - 1].IsResting = true;
        table.World.Run(500);

        table.MachineOf(master).Vanish();

        table.AssertRoundIsFinishedAlike(without: master);
        Assert.Contains(table[witness].Table.Match.RoundLogs[0].AiState[master - 1], marks);
    }

    [Theory]
    [InlineData(WaitFor.GotMahjongRequest)]
    [InlineData(WaitFor.DragonGifted)]
    [InlineData(WaitFor.BombSelected)]
    public void The_computer_makes_the_choice_that_a_seat_owed_when_it_went(WaitFor choice)
    {
        using var table = new BotTable(4, knownHands: choice == WaitFor.BombSelected);
        var owing = 0;
        // The condition also stores its finding: seats start at 1, so the 0 that FirstOrDefault
        // gives when nobody is asked means to keep running.
        table.RunUntil(() => (owing = Enumerable.Range(1, Seats.Count).FirstOrDefault(IsAsked)) != 0);

        table.MachineOf(owing).Vanish();

        table.AssertRoundIsFinishedAlike(without: owing);

        // A bomb is owed by the trick's current player, the other two choices by the trick's
        // owner. Each seat is judged by its own table, so it has itself seen the request when it
        // is taken away.
        bool IsAsked(int seat) => table[seat].Table is var live && live.Round.hasWaitFlag(choice)
            && live.me == (choice == WaitFor.BombSelected ? live.Trick.CurrentPlayer : live.Trick.Owner);
    }

    // The master's wait for the move runs out a moment before it finds the seat silent, and it is away itself when the
    // room gives the seat up, so the seat is still silent when the limit after the wait runs out.
    [Fact]
    public void A_seat_that_falls_silent_as_its_time_runs_out_is_played_by_the_computer()
    {
        using var table = new BotTable(2);
        var master = table.Cores.FindIndex(core => core.Messaging.Seats.IsMaster) + 1;
        // The two players hold seats 1 and 2, so 3 - master is the other one: 3 - 1 = 2 and 3 - 2
        // = 1.
        var (silent, live) = (3 - master, table[master].Table);
        var seat = table[silent].Table.me.PlayerId;
        table.RunUntil(() => live.gameStartSuccessfull && live.Round.PlayStep == PlaySteps.TrickByTrick);
        table.VanishAsItsMoveIsOverdue(silent, master);
        // The round number is kept before the long wait, so that the run below ends when this
        // round gives way to a later one. It also ends on exitGame, which lets a table that was
        // given up reach the assertions.
        var round = live.Round.RoundNumber;
        table.World.Run(25_500);
        table.CutOff(master, 28_000);
        table.RunUntil(() => live.Round.RoundNumber > round || live.exitGame);

        Assert.Equal((0, true), (live.NumberOfDiscards, live.Seats[seat].IsAI));
        // The log line proves that the master's wait really ran out; without it the test could
        // pass by the ordinary replacement of a lost seat.
        Assert.Contains(table.MachineOf(master).Log.Lines, line => line.EndsWith("HandleWaitTimeout for WaitFor GotDraw"));
    }

    [Fact]
    public void A_grand_call_outlasts_the_player_who_made_it()
    {
        using var table = new BotTable(4).TakeSeats();
        table.RunInto(PlaySteps.First8Cards);
        var (caller, witness) = (table.ClientSeat(), table.MasterSeat());
        table.Send(caller, Commands.GrandVarloAnswer, Bets.GrandVarlo);
        // Half a second lets the call reach the other devices before its sender vanishes.
        table.World.Run(500);

        table.MachineOf(caller).Vanish();
        table.LetBotsPlay();

        table.AssertRoundIsFinishedAlike(without: caller);
        // The bet is read from the round that another seat has stored, so the call must have
        // outlived the caller's own device.
        Assert.Equal(Bets.GrandVarlo, table.StoredRounds(witness)[0].Bet[caller - 1]);
    }

    [Fact]
    public void Each_device_tells_once_that_a_seat_went_to_the_computer_and_not_that_it_came_back()
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var (gone, master) = (table.ClientSeat(), table.MasterSeat());
        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != gone).ToList();
        // The name is read while the player still holds the seat, since the expected notices are
        // composed with it.
        var name = table[master].Table.Seats[gone].PlayerName;
        var (silent, back, replaced, discarded) =
            (Text(Tips.BadInternet), Text(Tips.PlayerIsBack), Text(Tips.NowAI), Text(Tips.DiscardRound));
        var seen = others.ToDictionary(seat => seat, _ => new List<string>());
        var last = new Dictionary<int, Notice?>();

        table.MachineOf(gone).Vanish();
        RunUntil(live => live.Seats[gone].IsAI);
        table.Discard(master);
        RunUntil(live => live.Round.DiscardRound);
        RunUntil(live => !live.Round.DiscardRound && live.Round.PlayStep == PlaySteps.TrickByTrick);

        // The restart gives the seat back to its player, who is not there to take it, so the computer takes it again.
        Assert.All(others, seat => Assert.Equal([silent, replaced, discarded, replaced], seen[seat]));
        Assert.DoesNotContain(back, seen.Values.SelectMany(notices => notices));

        string Text(string key) => Notice.Compose(key, [name], TestApp.English).Content;

        // Notices are collected while the condition is being checked, so every wait after the
        // player vanishes has to go through this wrapper and not through table.RunUntil directly.
        void RunUntil(Func<Varlo.Game.Engine.LiveTable, bool> condition) => table.RunUntil(() =>
        {
            foreach (var seat in others)
            {
                var current = table[seat].Screen.Tooltips.Current;
                // A notice that stays on screen over many checks is the same object and counts
                // once. A new notice with the same text counts again, which is how the second
                // "replaced" gets into the list.
                if (current is not null && !ReferenceEquals(current, last.GetValueOrDefault(seat))
                    && current.Content is var content && (content == silent || content == back
                        || content == replaced || content == discarded))
                {
                    seen[seat].Add(content);
                }

                last[seat] = current;
            }

            return others.TrueForAll(seat => condition(table[seat].Table));
        });
    }

    /// <summary>
    /// With 1 the first points decide the match; with 1000 it is still open on points when the
    /// rounds run out.
    /// </summary>
    [Theory]
    [InlineData(1)] // the target is reached
    [InlineData(1000)] // a ranked match has had its six rounds
    public void A_player_who_leaves_at_the_result_of_the_match_is_neither_waited_for_nor_replaced(int pointsToWin)
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, pointsToWin)]);
        var leaver = table.ClientSeat();
        var others = table.Bots.Where((_, index) => index != leaver - 1).ToList();
        table.RunUntil(() => table[leaver].Table.IsMatchDecided);
        var left = table.World.Now;

        table[leaver].ExitGame(SceneNames.MainMenu, debugLog: false);
        table.RunUntil(() => others.TrueForAll(bot => bot.HasFinished));

        // The limit is simulated time from the moment of leaving: a seat that was waited for would
        // hold the others up for longer.
        Assert.InRange(table.World.Now - left, TimeSpan.Zero, TimeSpan.FromSeconds(10));
        Assert.All(others, bot => Assert.DoesNotContain(
            bot.Machine.Log.Lines, line => line.Contains("WaitForRejoin(") || line.Contains("is now an AI")));
    }

    [Theory]
    [InlineData(false, false)] // it leaves the table
    [InlineData(true, false)] // it is switched off
    [InlineData(false, true)] // it leaves once the server has rated the match
    [InlineData(true, true)] // it is switched off once the server has rated the match
    public void The_device_that_is_master_when_the_result_is_due_has_the_match_rated(bool vanishes, bool hasAsked)
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var master = table.MasterSeat();
        List<WebReply> ratings = [];
        List<WebReply> reports = [];
        // The handler must be attached before the match is decided, so that no call is missed. It
        // freezes the master at the very moment the server answers a rating.
        table.World.Web.Answered += (call, reply) =>
        {
            if (call.Address.Segments[^1] == "save_game.php")
                reports.Add(reply);
            if (call.Address.Segments[^1] != "modify_level.php")
                return;

            // The old master never hears its answer, so it cannot pass it on.
            ratings.Add(reply);
            table.MachineOf(master).IsFrozen = true;
        };
        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != master).ToList();
        table.RunUntil(() => table[master].Table.IsMatchDecided);

        // The master stands still at the result while the others save the match and wait for its announcement.
        if (hasAsked)
            table.RunUntil(() => ratings.Count == 1);
        // Without hasAsked the master is frozen as soon as the match is decided, before any rating
        // has been answered.
        table.MachineOf(master).IsFrozen = true;
        table.RunUntil(() => others.TrueForAll(seat => HasSaved(table, seat)));
        if (vanishes)
        {
            table.MachineOf(master).Vanish();
        }
        else
        {
            // The master has to run again to leave by itself, whereas a device that is switched
            // off can go straight from its freeze.
            table.MachineOf(master).IsFrozen = false;
            table[master].ExitGame(SceneNames.MainMenu, debugLog: false);
        }

        table.RunUntil(() => others.TrueForAll(seat => table.Bots[seat - 1].HasFinished));

        // The match is on the server for the replay list, whether or not the old master reported it before it went. Each
        // seat has its points from the server, not from the master's word.
        Assert.Equal(others.Count + (hasAsked ? 1 : 0), ratings.Count);
        // With hasAsked the old master had reported the match before it froze, and a second report
        // follows from the seats that remain. Both must be accepted, yet the replay list below may
        // hold the match only once.
        Assert.Equal(hasAsked ? 2 : 1, reports.Count);
        Assert.All(reports, report => Assert.Equal(200, report.Status));
        var replays = table.World.Web.Backend.Paths.Single(path => path.Pattern == "replay_matches.php").Answer(
            new PathRequest
            {
                Caller = "test",
                Fields = { ["action"] = "get", ["player_id"] = table[others[0]].Table.me.NetworkId },
            });
        Assert.Single(JsonSerializer.Deserialize<JsonElement[]>(replays.Text)!);
        // Every reply must carry the same text as the first, so asking again returns the same
        // rating and does not move the points a second time.
        Assert.All(ratings, rating => Assert.Equal((200, ratings[0].Text), (rating.Status, rating.Text)));
        var points = JsonSerializer.Deserialize<PointInfos>(ratings[0].Text)!;
        Assert.All(others, seat =>
        {
            var settings = table.MachineOf(seat).Device.Settings;
            var won = table[seat].Table.Match.IsLedBy(seat);
            // LooserTeam is negated for a seat that lost: if it held 12, that seat's stored
            // progress would have to be -12, while a winner stores WinnerTeam as it is.
            Assert.Equal(
                (points.NewPoints[seat - 1], won ? points.WinnerTeam : -points.LooserTeam),
                (settings.GetInt(SettingKeys.Points), settings.GetInt(SettingKeys.LastPointProgress)));
            // A progress of zero would also match a rating that moved nothing, so the change
            // itself is checked too.
            Assert.NotEqual(0, settings.GetInt(SettingKeys.LastPointProgress));
        });
    }

    /// <summary>
    /// The stored setting is searched for the match id rather than compared with it, so it may hold
    /// more text around the id.
    /// </summary>
    private static bool HasSaved(BotTable table, int seat) => table.MachineOf(seat).Device.Settings
        .GetString(SettingKeys.ReplayGameId).Contains(table[seat].Table.Match.MatchId, StringComparison.Ordinal);
}
