/*
 * Plays whole matches in a simulated world and checks what the devices store, show and agree on.
 * The tests fall into three groups: matches that bots play alone, single-seat and online tables
 * where the test answers the proposals in the bots' place, and tables whose devices freeze, vanish
 * or lose their line. A test that takes the seats must itself press the buttons inside the
 * condition it gives to RunUntil, or the humans' seats do nothing. BotTable fails on disposal if a
 * machine has logged a failure, so each test checks that too.
 */
using System.Text.Json;
using Varlo.Game.Engine;
using Varlo.Game.Table;
using Varlo.Platform.Scenes;
using Varlo.Rules;
using Varlo.Simulator;
using Varlo.Simulator.Bots;
using Varlo.Simulator.Play;

namespace Varlo.Game.Tests.Engine;

public class MatchTests
{
    /// <summary>
    /// A target of one point, so that a match can be over after its first round.
    /// </summary>
    private static readonly (string, int) OneRound = (SettingKeys.PointsToWin, 1);

    [Fact]
    public void The_same_seed_gives_the_same_match_which_ends_as_soon_as_it_is_decided()
    {
        using BotTable first = new(1), second = new(1);
        // Both tables have the default seed, which decides what the bots and the network do, so
        // the stored rounds must agree in every serialized value.
        first.RunToGameOver();
        second.RunToGameOver();

        var rounds = first.StoredRounds(1);
        Assert.Equal(JsonSerializer.Serialize(rounds), JsonSerializer.Serialize(second.StoredRounds(1)));
        Assert.True(IsDecided(rounds));
        // Without its last round the match was still open, so no round was played beyond the
        // deciding one.
        Assert.False(IsDecided(rounds[..^1]));

        // Decided means a lead at 1000 points or more: 1010 to 990 is, 1000 to 1000 is not.
        static bool IsDecided(List<RoundInfo> rounds) =>
            (rounds.Sum(round => round.RoundResult[0]), rounds.Sum(round => round.RoundResult[1])) is var (one, other)
            && one != other && Math.Max(one, other) >= 1000;
    }

    [Fact]
    public void Four_devices_store_the_same_six_rounds_of_a_ranked_match()
    {
        // With a target this high the match ends by its number of rounds and not by points, on
        // which the count of six relies.
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 10_000)]);
        table.RunToGameOver();

        var stored = Enumerable.Range(1, Seats.Count).Select(table.StoredRounds).ToList();
        Assert.All(stored, rounds => Assert.Equal(6, rounds.Count));
        // The rounds of all four devices go in as one list, so that each round is compared across
        // the devices.
        Assert.Empty(RoundAudit.Divergences(stored.SelectMany(rounds => rounds)));
        Assert.All(
            table.Bots, bot => Assert.NotEqual(0, bot.Machine.Device.Settings.GetInt(SettingKeys.LastPointProgress)));
    }

    [Fact]
    public void A_round_that_throws_is_dealt_again_under_its_number()
    {
        using var table = new BotTable(1, [(SettingKeys.PointsToWin, 300)]);
        var (live, machine) = (table[1].Table, table.Bots[0].Machine);
        // Stops in the middle of round 2, with one finished round that must be kept and two tricks
        // that must be thrown away.
        table.RunUntil(() => live.Round is { RoundNumber: 2, TricksHistory.Count: 2 });
        var firstDeal = live.Match.RoundLogs[^1].StartCards[0];

        // The next overtrumping throws inside the running round. The handler is taken off again
        // once the round is discarded, so that the new deal can be played out.
        live.Trick.Overtrumping += Throw;
        table.RunUntil(() => live.Round.DiscardRound);
        live.Trick.Overtrumping -= Throw;
        Assert.IsType<InvalidOperationException>(Assert.Single(machine.Log.Failures));
        // The failure was provoked, and disposing the table would otherwise fail on it.
        machine.Log.Failures.Clear();
        table.RunToGameOver();

        var (rounds, audit) = (table.StoredRounds(1), new HistoryAudit());
        audit.Inspect(machine.History);
        Assert.Empty(audit.Faults);
        // Numbers 1 to n without a gap or repeat: the broken round 2 was not stored, and its
        // successor took its number.
        Assert.Equal(Enumerable.Range(1, rounds.Count), rounds.Select(round => round.RoundNumber));
        // Index 1 is round 2 as it was finally played, and its cards must differ from those noted
        // before the throw.
        Assert.NotEqual(firstDeal, rounds[1].StartCards[0]);
        // The match's points equal the sum of the stored rounds, so the broken round left none
        // behind.
        Assert.Equal(rounds.Sum(round => round.RoundResult[0]), live.Match.PointsTeam1);

        static void Throw() => throw new InvalidOperationException();
    }

    [Fact]
    public void Leaving_the_table_ends_the_match_loop()
    {
        using var table = new BotTable(1);
        table.RunUntilAll(live => live.Round.TricksHistory.Count == 1);
        table.TakeSeats()[1].ExitGame(SceneNames.MainMenu, debugLog: false);
        // Ten seconds in which a loop that was still running would deal, play on or discard.
        table.World.Run(10_000);

        Assert.Equal(SceneNames.MainMenu, table.Bots[0].Machine.Scene.Name);
        // The core is still held by the table though its scene is gone, so its last state can be
        // read: still round 1 and nothing discarded.
        Assert.Equal((1, 0), (table[1].Table.Round.RoundNumber, table[1].Table.NumberOfDiscards));
    }

    [Fact]
    public void The_tutorial_begins_without_an_exchange_and_deals_the_same_cards_again()
    {
        using var table = new BotTable(1, [(SettingKeys.Tutorial, 1)]);
        // Once round 3 has begun, rounds 1 and 2 are stored, the two that are compared.
        table.RunUntilAll(live => live.Round.RoundNumber == 3);

        var rounds = table.StoredRounds(1);
        // Seat 1 pushed no card in the first round and three in the second.
        Assert.Equal([0, 3], rounds.Select(round => round.SentExchangeCards[0].Length));
        Assert.All(rounds, round => Assert.Equal("3WSOKGCyuqmiea", round.All14Cards[0]));
        Assert.Equal(0, table[1].Table.NumberOfDiscards);
    }

    [Fact]
    public void At_an_online_table_the_tutorial_setting_changes_nothing()
    {
        using var table = new BotTable(2, [(SettingKeys.Tutorial, 1)]);
        // Waits for round 2, so that the first round is complete in the history.
        table.RunUntilAll(live => live.Round.RoundNumber == 2);

        Assert.All(table.Cores, core => Assert.IsNotType<Tutorial>(core));
        var first = table.StoredRounds(1)[0];
        Assert.Equal(3, first.SentExchangeCards[0].Length);
        Assert.NotEqual("3WSOKGCyuqmiea", first.All14Cards[0]);
        Assert.All(table.Tables, live => Assert.Equal(0, live.NumberOfDiscards));
    }

    [Fact]
    public void A_player_can_play_by_only_accepting_proposals()
    {
        using var table = new BotTable(1, [(SettingKeys.KiProposals, 1)]).TakeSeats();
        var (live, screen) = (table[1].Table, table[1].Screen);
        // The condition does the playing: each time it is asked, it presses Play and lets a second
        // pass. The click's result is ignored, because the button is not always of use.
        table.RunUntil(() =>
        {
            table.Bots[0].Hands.Click(screen.Buttons.Play);
            table.World.Run(1000);
            return live.Round.RoundNumber == 3;
        });

        Assert.Equal((2, 0), (table.StoredRounds(1).Count, live.NumberOfDiscards));
        // Shows that proposals really were accepted, and that the rounds did not just run by
        // themselves.
        Assert.True(table.Bots[0].Machine.Device.Settings.GetInt(SettingKeys.KiProposalOkCounter) > 0);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Players_who_take_proposals_online_keep_their_seats_to_the_end(int seed)
    {
        using var table = new BotTable(2, [(SettingKeys.KiProposals, 1)], seed: seed);
        table.RunToGameOver();

        var stored = Enumerable.Range(1, 2).Select(table.StoredRounds).ToList();
        Assert.Empty(RoundAudit.Divergences(stored.SelectMany(rounds => rounds)));
        // Seats are given by index, as the stored arrays of a round are.
        var humans = table.Tables.Select(live => live.me.Index).ToList();
        // No round shows an AI state at a human's seat. The first device's history is enough, as
        // both were just found to agree.
        Assert.All(stored[0], round => Assert.All(humans, seat => Assert.Equal(AiStates.None, round.AiState[seat])));
        Assert.All(table.Tables, live => Assert.Equal(0, live.NumberOfDiscards));
    }

    /// <summary>A first deal that gives seat 1 these fourteen cards and shares the rest out in turn.</summary>
    private static List<Card>[] DealtToSeatOne(string cards)
    {
        // Needs exactly fourteen cards. The other 42 make fourteen groups of three, and each
        // remaining seat takes its place in every group; with fewer cards given, the last group
        // would be too short for that.
        var strong = BotTable.Cards(cards);
        var others = CardFunctions.allCards.Except(strong).Chunk(3).ToList();
        return BotTable.Deal(
            [strong, .. Enumerable.Range(0, 3).Select(seat => others.ConvertAll(three => three[seat]))]);
    }

    [Fact]
    public void A_call_in_a_proposal_that_is_taken_reaches_every_seat()
    {
        // Seat 1 leads with a long straight, the Dragon, the Phoenix and three Aces: a hand to call with.
        var deal = DealtToSeatOne("1 g2 b3 s4 r5 g6 b7 s8 d p ra ga ba rk");
        // The bots rest, so the test makes every press; the given deal holds for the first round
        // alone.
        using var table = new BotTable(2, [(SettingKeys.KiProposals, 1)], firstDeal: deal).TakeSeats();

        // Both players take every proposal.
        table.RunUntil(() =>
        {
            // Bots and cores are both in seat order, so each pair belongs to one player.
            foreach (var (bot, core) in table.Bots.Zip(table.Cores))
                bot.Hands.Click(core.Screen.Buttons.Play);
            table.World.Run(1000);
            return table.Tables.All(live => live.Round.RoundNumber == 2);
        });

        // One list for each device, with the four seats' bets of a round joined to one text, so
        // that the lists compare by content.
        List<string>[] bets = [.. Enumerable.Range(1, 2).Select(device => BetsOf(table.StoredRounds(device)))];
        Assert.Equal(bets[0], bets[1]);
        // There is one stored round, and seat 1's call stands in it.
        Assert.Equal(Bets.Varlo, Assert.Single(table.StoredRounds(1)).Bet[0]);

        static List<string> BetsOf(List<RoundInfo> rounds) => rounds.ConvertAll(round => string.Join(',', round.Bet));
    }

    [Fact]
    public void A_proposed_lead_that_is_turned_down_makes_no_call()
    {
        // The match must last until the eighth round.
        using var table =
            new BotTable(1, [(SettingKeys.KiProposals, 1), (SettingKeys.PointsToWin, 10_000)]).TakeSeats();
        // Counts the leads that were turned down, without which the test could pass having tried
        // nothing.
        var (live, screen, hands) = (table[1].Table, table[1].Screen, table.Bots[0].Hands);
        var turnedDown = 0;
        table.RunUntil(() =>
        {
            if (IsOwnLeadProposal())
            {
                turnedDown++;
                // Varlo questions the proposal and Pass turns it down; after that the player has
                // to choose a card.
                Press(screen.Buttons.Varlo);
                Press(screen.Buttons.Pass);
                var check = screen.Question.Check;
                // A single that may be led and does not break a wish. If there is none, the wish
                // must be served, and the first card of the wished value is taken instead.
                var single = live.me.HandCards.Cards.Find(card => check.Fits([card]) && !check.BreaksWish([card]));
                Press(screen.Cards[single ?? live.me.HandCards.FindCardsByValue(live.Round.MahjongRequest)[0]]);
            }

            // Plays the card just chosen, or else accepts whatever is proposed.
            Press(screen.Buttons.Play);
            return live.Round.RoundNumber == 8;
        });

        Assert.True(turnedDown > 0);
        Assert.DoesNotContain(table.StoredRounds(1), round => Bets.IsSmall(round.Bet[0]));

        // An empty challenge means that nothing lies on the trick yet, so the player is to lead.
        bool IsOwnLeadProposal() => screen.Question.IsOpen && live.Trick.CurrentPlayer == live.me
            && live.Round is { PlayStep: PlaySteps.TrickByTrick, CurrentButtonState: ButtonSteps.KiDecision }
            && live.Trick.Challenge.Count == 0;

        void Press(Node node)
        {
            // The click may find nothing to press, which is fine here. The second that follows
            // lets the app react before its state is read again.
            hands.Click(node);
            table.World.Run(1000);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_play_of_the_players_own_choosing_is_played_though_the_proposal_was_questioned(bool isLead)
    {
        using var table = new BotTable(1, [(SettingKeys.KiProposals, 1)]).TakeSeats();
        var (live, screen, hands) = (table[1].Table, table[1].Screen, table.Bots[0].Hands);
        // Both are set just before the own card is played, and tell afterwards which play to look
        // for.
        var (own, plays) = ((Card?)null, 0);
        table.RunUntil(() =>
        {
            // If no other single fits, the proposal is taken and the search goes on at a later
            // turn.
            if (IsOwnProposal() && OtherSingle() is { } single)
            {
                // Questioning the proposal leaves its question open; the player then plays a card of his own.
                Press(screen.Buttons.Varlo);
                Press(screen.Cards[single]);
                (own, plays) = (single, live.Trick.Participants.Length);
                // Clicked without letting time pass, so that the wait below can stop at this very
                // play, before others cover it.
                hands.Click(screen.Buttons.Play);
                return true;
            }

            Press(screen.Buttons.Play);
            return false;
        });
        table.RunUntil(() => live.Trick.Participants.Length > plays);

        // The trick shows the chosen card by itself and not the proposed cards.
        Assert.Equal([own!], live.Trick.Challenge);
        Assert.DoesNotContain(own!, live.me.HandCards.Cards);

        // The same test serves both cases: with isLead the challenge must be empty, without it
        // there must be something to beat.
        bool IsOwnProposal() => screen.Question.IsOpen && live.Trick.CurrentPlayer == live.me
            && live.Round is { PlayStep: PlaySteps.TrickByTrick, CurrentButtonState: ButtonSteps.KiDecision }
            && (live.Trick.Challenge.Count == 0) == isLead;

        Card? OtherSingle()
        {
            var (check, proposal) = (screen.Question.Check, screen.Selection.Cards);
            // Leaves out the cards of the proposal, so that the card played cannot be mistaken for
            // an accepted proposal.
            return live.me.HandCards.Cards.Find(card =>
                !proposal.Contains(card) && check.Fits([card]) && !check.BreaksWish([card]));
        }

        void Press(Node node)
        {
            hands.Click(node);
            table.World.Run(1000);
        }
    }

    [Fact]
    public void A_check_of_a_proposed_lead_that_the_time_overtakes_leaves_the_wish_to_one_question()
    {
        // Seat 1 leads, and the Mah Jong is the lowest single that the time-out plays for it.
        var deal = DealtToSeatOne("1 g2 b3 s4 r5 g6 b7 s8 d p ra ga ba rk");
        using var table = new BotTable(2, [(SettingKeys.KiProposals, 1)], firstDeal: deal).TakeSeats();
        var (live, screen) = (table[1].Table, table[1].Screen);
        // Returns with seat 1's first proposal on the screen and not yet answered.
        TakeProposalsUntil(table, () => live.Trick.CurrentPlayer == live.me);

        // The proposal is questioned, and the question is never answered.
        table.Click(1, screen.Buttons.Varlo);
        // The wish question can open only after the Mah Jong has been played, so the time-out has
        // come although the check was left open.
        table.RunUntil(() => screen.Question.IsOpen && live.Round.CurrentButtonState == ButtonSteps.MahjongWish);
        table.World.Run(1000);
        // Pressed through the table, which fails if the button is of no use; this one press must
        // settle the wish.
        table.Click(1, screen.Buttons.Play);
        table.World.Run(1000);

        // A second question left over from the check would still be open here. The button state is
        // given as the message if so.
        Assert.False(screen.Question.IsOpen, live.Round.CurrentButtonState);
        Assert.Equal(PlaySteps.TrickByTrick, live.Round.PlayStep);
    }

    [Fact]
    public void A_reply_whose_check_the_time_overtakes_is_the_reply_of_a_time_out()
    {
        using var table = new BotTable(2, [(SettingKeys.KiProposals, 1)]).TakeSeats();
        var (live, screen) = (table[1].Table, table[1].Screen);
        // Needs a reply without a wish to serve, and a proposal that holds cards, as a proposed
        // pass would leave nothing to look for in the hand later.
        TakeProposalsUntil(table, () => live.Trick.CurrentPlayer == live.me && live.Trick.Challenge.Count > 0
            && live.Round.MahjongRequest == 0 && screen.Selection.Cards.Count > 0);
        var (proposal, plays) = (screen.Selection.Cards, live.Trick.Participants.Length);

        table.Click(1, screen.Buttons.Varlo);
        // A pass adds no participant and shows only in the turn moving on, so either sign ends the
        // wait.
        table.RunUntil(() => live.Trick.Participants.Length > plays || live.Trick.CurrentPlayer != live.me);

        // With nothing that must be served, the time-out passes.
        Assert.All(proposal, card => Assert.Contains(card, live.me.HandCards.Cards));
    }

    [Fact]
    public void A_check_pressed_out_of_turn_questions_nothing()
    {
        using var table = new BotTable(1, [(SettingKeys.KiProposals, 1)]).TakeSeats();
        var (live, screen, hands) = (table[1].Table, table[1].Screen, table.Bots[0].Hands);
        var checkedOutOfTurn = false;
        // Goes through three stages: take proposals until the check button can be pressed out of
        // turn, press it, and then pass at the next own turn where no play is possible.
        table.RunUntil(() =>
        {
            if (!screen.Question.IsOpen && live.Round.PlayStep == PlaySteps.TrickByTrick
                && screen.Buttons.Varlo is { Tag: ButtonTags.Debug, Interactable: true })
            {
                Press(screen.Buttons.Varlo);
                // The yes-or-no question must not open, since there is no own proposal that it
                // could be about.
                Assert.NotEqual(ButtonSteps.YesNo, live.Round.CurrentButtonState);
                checkedOutOfTurn = true;
            }
            else if (checkedOutOfTurn && screen.Question.IsOpen && live.Trick.CurrentPlayer == live.me
                && live.Round.CurrentButtonState == ButtonSteps.NoDraw)
            {
                // Nothing is left to check, so the pass is the answer.
                Press(screen.Buttons.Pass);
                // The pass has had its second to work, so what the screen shows next can be
                // judged.
                return true;
            }
            else
            {
                Press(screen.Buttons.Play);
            }

            return false;
        });

        // Either the question is closed or the turn has moved on; both mean that the pass was
        // taken at the first press.
        Assert.False(screen.Question.IsOpen && live.Trick.CurrentPlayer == live.me, live.Round.CurrentButtonState);

        void Press(Node node)
        {
            hands.Click(node);
            table.World.Run(1000);
        }
    }

    [Fact]
    public void The_dragon_gift_keeps_both_opponents_to_choose_from_with_proposals_on()
    {
        using var table = new BotTable(1, [(SettingKeys.KiProposals, 1)]).TakeSeats();
        var (live, screen, hands) = (table[1].Table, table[1].Screen, table.Bots[0].Hands);
        table.RunUntil(() =>
        {
            // Looked at before the click, as Play would answer this question as well.
            if (screen.Question.IsOpen && live.Round.CurrentButtonState == ButtonSteps.DragonRecip)
                return true;
            hands.Click(screen.Buttons.Play);
            table.World.Run(1000);
            return false;
        });

        // Nobody proposed a recipient, so there is nothing to check.
        hands.Click(screen.Buttons.Varlo);
        table.World.Run(1000);
        // The press on Varlo has changed nothing, and the choice is still open.
        Assert.Equal(ButtonSteps.DragonRecip, live.Round.CurrentButtonState);
        table.Click(1, screen.Buttons.Play);
        // The recipient stays 0 until the choice has been made.
        table.RunUntil(() => live.Round.DragonRecipientId != 0);

        // Playing without choosing anybody gives the trick to the opponent on the right.
        Assert.Equal(live.me.RightOpponentId, live.Round.DragonRecipientId);
    }

    [Fact]
    public void A_reply_whose_proposal_was_turned_down_is_asked_without_a_second_check()
    {
        using var table = new BotTable(1, [(SettingKeys.KiProposals, 1)]).TakeSeats();
        var (live, screen, hands) = (table[1].Table, table[1].Screen, table.Bots[0].Hands);
        // With no wish to serve, the player is free to pass, which the presses below need.
        TakeProposalsUntil(table, () => live.Trick.CurrentPlayer == live.me && live.Trick.Challenge.Count > 0
            && live.Round.MahjongRequest == 0);
        var (failed, plays) = (live.KiProposalFailedCounter, live.Trick.Participants.Length);

        Press(screen.Buttons.Varlo);
        Press(screen.Buttons.Pass);
        Press(screen.Buttons.Varlo);
        // The second press on Varlo must not ask again about a proposal that has already been
        // turned down.
        Assert.NotEqual(ButtonSteps.YesNo, live.Round.CurrentButtonState);

        // The pass is the reply's own, and the proposal counts as wrong once.
        Press(screen.Buttons.Pass);
        table.RunUntil(() => live.Trick.Participants.Length > plays || live.Trick.CurrentPlayer != live.me);
        // Two checks and one refusal add just one to the count.
        Assert.Equal(failed + 1, live.KiProposalFailedCounter);

        void Press(Node node)
        {
            hands.Click(node);
            table.World.Run(1000);
        }
    }

    /// <summary>Every player takes every proposal until the first device's player is shown one at the moment.</summary>
    private static void TakeProposalsUntil(BotTable table, Func<bool> moment)
    {
        var (live, screen) = (table[1].Table, table[1].Screen);
        table.RunUntil(() =>
        {
            // The moment is tested before anything is pressed, so the proposal that it was waiting
            // for is still unanswered on return.
            if (screen.Question.IsOpen && live.Round.CurrentButtonState == ButtonSteps.KiDecision && moment())
                return true;
            foreach (var (bot, core) in table.Bots.Zip(table.Cores))
                bot.Hands.Click(core.Screen.Buttons.Play);
            table.World.Run(1000);
            return false;
        });
    }

    [Theory]
    [InlineData(SettingKeys.AnalyzeAiDraw, SceneNames.MainMenu)]
    [InlineData(SettingKeys.KiTester, SceneNames.GameOver)]
    [InlineData(SettingKeys.SkipToGameEnd, SceneNames.GameOver)]
    public void A_developer_mode_leaves_the_table_without_a_deal(string setting, string scene)
    {
        using var table = new BotTable(1, [(setting, 1)], developerBuild: true).TakeSeats();
        var machine = table.Bots[0].Machine;
        // The table's constructor has already waited for the seat, so any other scene means that
        // the table has been left.
        table.RunUntil(() => machine.Scene.Name != SceneNames.Table);

        // Round number 0 shows that the mode left before a first deal.
        Assert.Equal((scene, 0), (machine.Scene.Name, machine.Device.Table!.Round.RoundNumber));

        // Seen at the console's usual level, which leaves out information.
        Assert.Equal(
            setting == SettingKeys.AnalyzeAiDraw, machine.Log.Lines.Exists(line => line.Contains(" W KI Test: ")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lost_announcement_keeps_nobody_from_the_result(bool masterVanishes)
    {
        using var table = new BotTable(4, [OneRound]);
        table.RunUntilAll(live => live.Round.PlayStep == PlaySteps.RoundEnd);
        // The victim is the master itself, or else the first device that is not.
        var victim = table.Bots.Find(bot => bot.Machine.Device.Multiplayer.IsMasterClient == masterVanishes)!;
        victim.Machine.Line.Cut();
        // A master vanishes for good, so the others must finish without it; another device gets
        // its line back after five seconds and must still learn the result.
        if (masterVanishes)
            victim.Machine.Vanish();
        else
            table.World.After(5000, victim.Machine.Line.Restore);

        table.RunUntil(() => table.Bots.TrueForAll(bot => bot.IsDone));
        // Whoever has not finished must be the machine that vanished.
        Assert.All(table.Bots, bot => Assert.True(bot.HasFinished || bot.Machine.IsGone));
    }

    [Fact]
    public void A_device_that_is_behind_stores_the_match_before_it_follows_the_announcement()
    {
        using var table = new BotTable(2, [OneRound]);
        // Stops as soon as one device has reached the end of the round, while the other should
        // still be behind; Single below fails if it is not.
        table.RunUntil(() => table.Tables.Any(live => live.Round.PlayStep == PlaySteps.RoundEnd));
        var slow = table.World.Machines.Single(machine => machine.Table!.Round.PlayStep != PlaySteps.RoundEnd);
        // Frozen for 800 milliseconds, so that the other device's announcement can arrive before
        // this one has caught up.
        slow.IsFrozen = true;
        table.World.After(800, () => slow.IsFrozen = false);
        table.RunToGameOver();

        // Both matches in the slow device's history are marked complete.
        Assert.Equal([1, 1], slow.History.Query<int>("SELECT Complete FROM GameInfo"));
    }

    [Theory]
    [InlineData(40_000, false)] // the room has given the seats up
    [InlineData(60_000, false)] // the devices have given the room up
    [InlineData(60_000, true)]
    public void Players_who_have_all_lost_their_table_can_sit_down_at_a_new_one(int outage, bool paused)
    {
        using var table = new BotTable(4);
        table.RunUntilAll(live => live.Round.TricksHistory.Count == 1);
        var machines = table.TakeSeats().World.Machines;
        foreach (var machine in machines)
        {
            // The world stands still during this loop, so all the lines are cut at the same moment
            // and come back together.
            machine.Device.Stage.SetPaused(paused);
            machine.Line.Cut();
            table.World.After(outage, machine.Line.Restore);
            table.World.After(outage, () => machine.Device.Stage.SetPaused(false));
        }

        // Everyone must first be done with the lost table, since the same machines are then given
        // new bots.
        table.RunUntil(() => table.Bots.TrueForAll(bot => bot.IsDone));
        foreach (var machine in machines)
            new Bot(table.World, machine, humans: 4, TestApp.English).Start();

        // The second round of a six-round match proves that a new table was found and that a whole
        // round was played there.
        table.RunUntil(() => machines.All(machine => machine.Table is { play6rounds: true, Round.RoundNumber: 2 }));
    }

    [Fact]
    public void A_match_id_counts_the_seconds_since_1601() =>
        Assert.Equal("13348540800", Handshake.NewMatchId(new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero)));
}
