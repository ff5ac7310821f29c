/*
 * Plays scripted tricks on a table where each seat has its own device, then checks that the
 * devices' copies of the table agree. The tests stack the hands where the cards matter, drive
 * seats through the table's play, pass, click and bomb-request helpers, and advance time until the
 * copies reach a state. Turns run 2, 1, 4, 3, so scripted passes must follow that order. Seats
 * count from 1, while the list of bots counts from 0. Waits that also end on a discarded round
 * stop when the play fails, so the asserts after them decide the result. Plays reduces a table to
 * a comparable pair, and NameAsATakingOverMaster injects a competing bomb message.
 */
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Game.Tests.Recovery;
using Varlo.Rules;

namespace Varlo.Game.Tests.Engine;

public class TrickTests
{
    /// <summary>
    /// Thirteen cards of one suit. In the known hands seat 1 holds them with the dog, so playing
    /// them all leaves just the dog out of fourteen cards.
    /// </summary>
    private const string AllGreens = "g2 g3 g4 g5 g6 g7 g8 g9 gt gj gq gk ga";

    /// <summary>
    /// Seat 1's move is never scripted: its time runs out, and the wish for a King makes the table
    /// play one for it. The recorded participants 214 show that play between those of seats 2 and
    /// 4.
    /// </summary>
    [Fact]
    public void A_wish_binds_a_player_whose_time_runs_out_and_a_dragon_trick_counts_for_its_recipient()
    {
        using var table = BotTable.WithKnownHands();
        table.Play(2, "1");
        table.WaitForQuestion(2);
        // Bots[1] is seat 2, the same seat as table[2], so the wish is clicked on the screen of
        // the player who led the 1.
        table.Bots[1].Hands.Click(table[2].Screen.View.WishPanel.Slider.PointOf(CardValue.King));
        table.Play(2, "");
        table.Play(4, "d");
        table.Pass(3, 2, 1);
        table.Play(4, "");
        table.RunUntilAll(live => live.Round.TricksHistory.Count == 1);

        Assert.All(table.Tables, live =>
        {
            Assert.Equal("1|214|b(K);W(1);6(3);", live.Round.TricksHistory[0]);
            // The third entry is seat 3, which receives the trick although seat 4 won it. The 35
            // points are 10 for the King and 25 for the Dragon.
            Assert.Equal([0, 0, 35, 0], live.players.Select(player => player.RoundPoints));
        });
    }

    /// <summary>
    /// After seat 1 has played thirteen cards and the others have passed, nothing is scripted for
    /// its lead. The time-out must play the dog, which empties its hand and hands the lead to seat
    /// 3.
    /// </summary>
    [Fact]
    public void A_lead_that_times_out_with_only_the_dog_left_leads_it_to_the_partner()
    {
        using var table = BotTable.WithKnownHands();
        table.Play(2, "r2");
        table.Play(1, AllGreens);
        table.Pass(4, 3, 2);
        table.WaitForQuestion(3);

        // Entry 1 is the second trick, the dog's own. Ranking[0] being 1 shows that seat 1
        // finished first by leading it.
        Assert.All(
            table.Tables, live => Assert.Equal(("D|1|a;", 1), (live.Round.TricksHistory[1], live.Round.Ranking[0])));
    }

    /// <summary>
    /// Seat 3 asks to bomb but never selects cards, so the time-out has to choose the bomb.
    /// </summary>
    [Fact]
    public void The_seat_that_passed_last_can_bomb_in_the_countdown_and_a_bomb_by_time_out_beats_the_trick()
    {
        using var table = BotTable.WithKnownHands();
        // Five cards in sequence from one suit already form a bomb, so seat 3 can't answer with
        // just any bomb. Its own 2 to 6 would only tie; 3 to 7 is the lowest five-card sequence
        // that wins, hence the expected 76543.
        table.Play(2, "r2 r3 r4 r5 r6");
        table.Pass(1, 4, 3);
        // Moves past the last pass into the countdown, before the trick is closed, so that the
        // request comes from a seat that has already passed.
        table.World.Run(1000);
        table.AskToBomb(3);
        table.RunUntilAll(live => live.Trick.Owner?.PlayerId == 3 || live.Round.TricksHistory.Count > 0);

        Assert.All(table.Tables, live => Assert.Equal("76543", live.Trick.Challenge.ToSingle()));
    }

    /// <summary>
    /// The delays place seat 4's request at different moments after the last pass, since messages
    /// may still be travelling between the devices then.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(50)]
    [InlineData(100)]
    public void A_request_that_is_suspended_after_the_last_pass_leaves_the_countdown_open_to_the_others(int delay)
    {
        using var table = BotTable.WithKnownHands();
        table.Play(2, "r2");
        table.Play(1, "g3");
        table.Pass(4, 3, 2);
        table.World.Run(delay);
        table.AskToBomb(4);
        // Waits on seat 3's log, so the later request is made only once that device has seen a
        // suspension.
        table.RunUntil(() => table.Bots[2].Machine.Log.Lines.Exists(line => line.Contains("Suspend bombinterrupt")));
        table.World.Run(500);

        table.AskToBomb(3);
        table.RunUntilAll(live => live.Trick.Owner?.PlayerId == 3 || live.Round.TricksHistory.Count > 0);
        // Seat 4 is absent from 213: its suspended request left no play, while seat 3 could still
        // bomb.
        Assert.All(table.Tables, live => Assert.Equal("213", live.Trick.Participants));
    }

    /// <summary>
    /// Which request wins is left open. What matters is that the devices settle on one bomber and
    /// that bomber's bomb.
    /// </summary>
    [Fact]
    public void Of_two_seats_that_ask_at_once_one_bombs_on_every_device()
    {
        using var table = BotTable.WithKnownHands();
        table.Play(2, "r2");
        table.WaitForQuestion(1);
        table.AskToBomb(3);
        table.AskToBomb(4);
        table.RunUntilAll(live => live.Trick.Participants.Length == 2 || live.Round.DiscardRound);

        // Distinct compares the pairs by value, so Single fails as soon as one device shows
        // another bomber or other cards.
        var (participants, bomb) = Assert.Single(table.Tables.Select(Plays).Distinct());
        Assert.Contains((participants, bomb), new[] { ("23", "sokgc"), ("24", "tplhd") });
        Assert.All(table.Tables, live => Assert.False(live.Round.DiscardRound));
    }

    [Fact]
    public void A_bomb_that_is_named_again_for_its_bomber_is_played_once_and_the_round_goes_on()
    {
        using var table = BotTable.WithKnownHands();
        // Looked up at run time, because the test doesn't fix which seat is master.
        var master = table.Cores.Find(core => core.Messaging.Seats.IsMaster)!;
        var bomb = CardFunctions.cardIdsToList("sokgc");
        table.Play(2, "r2");
        table.WaitForQuestion(1);
        table.AskToBomb(3);
        table.Select(3, bomb);
        table.Click(3, table[3].Screen.Buttons.Play);
        // The master must have entered the interrupt before the second naming is sent, so that the
        // two namings concern the same bomb request.
        table.RunUntil(() => master.Table.Draw.BombInterrupt);

        // As if the bomber's own naming had not reached the master yet.
        NameAsATakingOverMaster(table, master.Table.me.PlayerId, 3, bomb);
        table.WaitForQuestion(4);
        // Leaves time for late or repeated messages to do harm before the logs are checked for
        // discards.
        table.World.Run(5000);

        Assert.Empty(table.Bots.SelectMany(bot => bot.Machine.Log.DiscardCauses));
        Assert.All(table.Tables, live => Assert.Equal(("23", "sokgc"), Plays(live)));
    }

    [Fact]
    public void A_bomber_that_names_cards_that_are_no_bomb_has_its_first_bomb_played_and_the_round_goes_on()
    {
        using var table = BotTable.WithKnownHands();
        // A precondition: the bomber is not the master, so the bad naming has to reach the master
        // as a message.
        Assert.False(table[3].Messaging.Seats.IsMaster);
        table.Play(2, "r2");
        table.WaitForQuestion(1);
        table.AskToBomb(3);
        table.WaitForQuestion(3);

        var noBomb = table[3].Table.me.HandCards.Cards.Take(2).ToList();
        // Sent directly as a command, going round the screen, with two cards that cannot make a
        // bomb.
        table.Send(3, Commands.BombInterruptSelected, new BombSelection(3, noBomb.ToIds()).ToJson());
        table.World.Run(5000);

        Assert.Empty(table.Bots.SelectMany(bot => bot.Machine.Log.DiscardCauses));
        var (participants, bomb) = Assert.Single(table.Tables.Select(Plays).Distinct());
        Assert.Equal("23", participants);
        Assert.True(CardFunctions.cardIdsToList(bomb).IsBomb());
    }

    [Theory]
    [InlineData(10)] // the master names the computer's bomb before the bomber's naming has reached it
    [InlineData(100)] // the master has the bomber's naming already
    public void Two_different_bombs_named_for_one_bomber_are_one_play_on_every_device(int millisecondsLater)
    {
        using var table = BotTable.WithKnownHands();
        var master = table.Cores.Find(core => core.Messaging.Seats.IsMaster)!;
        var (own, bomberLog) = (BotTable.Cards("s9 st sj sq sk"), table.Bots[2].Machine.Log);
        var computers = master.Table.BombCheckOf(master.Table.Seats[3]).FirstWinningBomb()!;
        // Without two different bombs the test would pass without any conflict, so this guards its
        // setup.
        Assert.NotEqual(Ids(own), Ids(computers));
        table.Play(2, "r2");
        table.WaitForQuestion(1);
        table.AskToBomb(3);
        table.Select(3, own);
        table.Click(3, table[3].Screen.Buttons.Play);
        table.RunUntil(() => bomberLog.Lines.Exists(line => line.Contains("cmd:BombInterruptSelected")));
        table.World.Run(millisecondsLater);

        NameAsATakingOverMaster(table, master.Table.me.PlayerId, 3, computers);
        table.RunUntilAll(live => live.Trick.Participants.Length == 2 || live.Round.DiscardRound);
        table.World.Run(5000);

        Assert.Empty(table.Bots.SelectMany(bot => bot.Machine.Log.DiscardCauses));
        var (participants, bomb) = Assert.Single(table.Tables.Select(Plays).Distinct());
        Assert.Equal("23", participants);
        // Either bomb may win, but the previous assert already required one outcome on every
        // device. Sorting makes the comparison independent of card order.
        Assert.Contains(Ids(CardFunctions.cardIdsToList(bomb)), new[] { Ids(own), Ids(computers) });

        static string Ids(List<Card> cards) => cards.Sorted().ToIds();
    }

    [Theory]
    [InlineData(448)] // both come back after the bomber has repeated its naming and before the master repeats its own
    [InlineData(966)] // the same, a round of repeats later
    [InlineData(3000)] // both have left the room, and come back to be sent what they missed
    public void A_bombers_naming_that_two_returning_devices_get_first_yields_to_the_masters_everywhere(int outage)
    {
        using var table = BotTable.WithKnownHands();
        var (masterSeat, bomberSeat) = (table.MasterSeat(), 3);
        Assert.NotEqual(bomberSeat, masterSeat);
        // With the master not in seat 3, removing it from 1, 2 and 4 leaves exactly two seats to
        // cut off.
        var away = new[] { 1, 2, 4 }.Where(seat => seat != masterSeat).ToList();
        var computers = BombOfComputerIn(table, masterSeat, bomberSeat);
        table.Play(2, "r2");
        table.WaitForQuestion(1);
        table.AskToBomb(bomberSeat);
        table.Select(bomberSeat, BotTable.Cards("s9 st sj sq sk"));
        // The lines are cut before either naming is sent, so both devices miss the two messages.
        // The outage is counted from the bomber's click, 100 after the master's naming.
        away.ForEach(seat => table.MachineOf(seat).Line.Cut());
        NameAsATakingOverMaster(table, masterSeat, bomberSeat, computers);
        table.World.Run(100);
        table.Click(bomberSeat, table[bomberSeat].Screen.Buttons.Play);
        table.World.Run(outage);
        away.ForEach(seat => table.MachineOf(seat).Line.Restore());
        table.RunUntilAll(live => live.Trick.Participants.Length == 2 || live.Round.DiscardRound);
        table.World.Run(5000);

        Assert.Empty(table.Bots.SelectMany(bot => bot.Machine.Log.DiscardCauses));
        // Here only the master's bomb is accepted, even though the bomber clicked its own.
        Assert.All(table.Tables, live => Assert.Equal(("23", computers.Sorted().ToIds()), Plays(live)));
    }

    [Theory]
    [InlineData(false)] // while the player chooses among the thirteen cards of a whole suit
    [InlineData(true)] // while the seven cards of the one straight bomb are being raised for the player
    public void The_bombers_choice_closes_when_the_master_names_the_bomb_first(bool whileRaising)
    {
        // The shorter suit leaves seat 3 one straight bomb, 2 to 8, so there is nothing to choose
        // and the cards are raised for it.
        using var table = BotTable.WithKnownHands(whileRaising ? SevenBlackBombCardsForSeatThree() : null);
        var masterSeat = table.MasterSeat();
        Assert.NotEqual(3, masterSeat);
        var computers = BombOfComputerIn(table, masterSeat, 3);
        table.Play(2, "r2");
        table.WaitForQuestion(1);
        table.AskToBomb(3);
        if (whileRaising)
        {
            // While the bomb waits to be let in, the player raises a card, which the choice lowers and raises again.
            table.World.Run(400);
            table.Click(3, table[3].Screen.Cards[BotTable.Cards("s2")[0]]);
            table.RunUntil(() => table[3].Table.Round.CurrentButtonState == ButtonSteps.LaunchBomb);
        }
        else
        {
            table.WaitForQuestion(3);
        }

        NameAsATakingOverMaster(table, masterSeat, 3, computers);
        table.RunUntilAll(live => live.Trick.Participants.Length == 2 || live.Round.DiscardRound);
        table.World.Run(1000);

        // These three checks show that no open choice lingers on the bomber's screen once the
        // master has decided.
        Assert.False(table[3].Table.me.IsSlow);
        Assert.False(table[3].Screen.Question.IsOpen);
        Assert.Null(table[3].Screen.Tooltips.Current);
        // Reads seat 3's own log: its device must not send a naming of its own after the master's
        // has closed the choice.
        Assert.DoesNotContain(
            table.MachineOf(3).Log.Lines, line => line.Contains("AllPlayersRun(cmd:BombInterruptSelected, from:3"));
        Assert.All(table.Tables, live => Assert.Equal(("23", computers.Sorted().ToIds()), Plays(live)));
    }

    [Theory]
    [InlineData(true, "24")]
    [InlineData(false, "21")]
    public void A_play_and_a_bomb_that_cross_leave_all_devices_alike(bool requestArrivesFirst, string participants)
    {
        using var table = BotTable.WithKnownHands();
        var (screen, three) = (table[1].Screen, BotTable.Cards("g3")[0]);
        table.Play(2, "r2");
        table.Select(1, [three]);
        table.AskToBomb(4);
        // Waiting here lets the request reach seat 1 before its click, so the play is refused and
        // 24 results. Without the wait the click goes first and gives 21.
        if (requestArrivesFirst)
            table.RunUntil(() => table[1].Table.Round.PlayStep == PlaySteps.BombInterrupt);
        table.Click(1, screen.Buttons.Play);
        table.RunUntilAll(live => live.Trick.Participants.Length == 2 || live.Round.DiscardRound);

        var isPlayed = participants == "21";
        Assert.Equal(participants, Assert.Single(table.Tables.Select(Plays).Distinct()).Participants);
        // Seat 1 keeps 13 cards if its three was played and 14 if the bomb came first, on every
        // device.
        Assert.All(table.Tables, live => Assert.Equal(isPlayed ? 13 : 14, live.Seats[1].HandCards.Count()));
        Assert.Equal(isPlayed, screen.Cards[three].Tag == CardTags.Played);
    }

    [Fact]
    public void A_push_that_is_missing_at_the_exchange_is_repaired_alike_on_every_device()
    {
        using var table = new BotTable(4);
        table.RunUntilAll(live => live.Round.CurrentSyncPoint?.Point == S_Points.BeforeExchange);
        // Empties the same entry on every device, so no copy is left from which the missing push
        // could be fetched.
        Assert.All(table.Tables, live => live.Round.ExchangeCards[1].Clear());
        table.RunUntilAll(live => live.Round.PlayStep == PlaySteps.TrickByTrick);

        var hands = table.Tables.Select(live => string.Concat(live.Round.StartCards.Select(hand => hand.ToIds())));
        // Each card id is one character, so the distinct characters of the joined hands count the
        // different cards. A lost card would make the number fall short of the full deck.
        Assert.Equal(CardFunctions.allCards.Count, Assert.Single(hands.Distinct()).Distinct().Count());
    }

    /// <summary>The known hands, but for seat 3's black Nine to Ace, which the others hold in place of six cards.</summary>
    private static List<Card>[] SevenBlackBombCardsForSeatThree() => BotTable.Deal(
        BotTable.Cards("h g2 g3 g4 g5 g6 g7 g8 s9 gt gj sq gk ga"),
        BotTable.Cards("1 r2 r3 r4 r5 r6 r7 r8 r9 st rj rq sk ra"),
        BotTable.Cards("p s2 s3 s4 s5 s6 s7 s8 g9 rt bj gq rk ba"),
        BotTable.Cards("d b2 b3 b4 b5 b6 b7 b8 b9 bt sj bq bk sa"));

    private static (string Participants, string Last) Plays(LiveTable live) =>
        (live.Trick.Participants, live.Trick.Challenge.ToIds());

    /// <summary>
    /// Asks the master's copy of the table, as the master would for a seat it plays. The result is
    /// null if that seat has no winning bomb, so callers need hands that contain one.
    /// </summary>
    private static List<Card> BombOfComputerIn(BotTable table, int masterSeat, int bomberSeat)
    {
        var master = table[masterSeat].Table;
        return master.BombCheckOf(master.Seats[bomberSeat]).FirstWinningBomb()!;
    }

    /// <summary>As a master does that has just taken over the bomber's seat.</summary>
    private static void NameAsATakingOverMaster(BotTable table, int masterSeat, int bomberSeat, List<Card> bomb)
    {
        var naming = new BombSelection(bomberSeat, bomb.ToIds()).ToJson();
        // Runs on the master's own loop and sends from its device, but gives the bomber's seat as
        // the origin, so receivers take it as the bomber's naming.
        table.MachineOf(masterSeat).Device.Loop.Start(() =>
            table[masterSeat].Messaging.Sender.AllPlayersRun(Commands.BombInterruptSelected, naming, bomberSeat));
    }
}
