/*
 * Replays recorded rounds on the real table and compares them with their logs, then tries logs
 * that are damaged or end early. A SoloPlayer first plays a match; a test may then change the
 * round logs and store them through ReplayHandover, from where the table scene picks them up.
 * Changes to a log therefore have to come before storeMatchInfoInSettings. WatchPlays turns a
 * running replay into text that can be compared with the log.
 */
using Varlo.Game.Records;
using Varlo.Game.Shell;
using Varlo.Game.Table;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Tests.Records;

public class ReplayTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    public void Every_round_replays_with_its_plays_finishing_order_and_takers(int seed, int seenFromSeat)
    {
        using var player = new SoloPlayer(seed, pointsToWin: 500);
        player.FinishMatch();
        if (seenFromSeat != 1)
            new ReplayHandover(player.Settings).StoreSeats(["Anna", "Ben", "Cleo", "Dimitri"], seenFromSeat);

        foreach (var round in player.StoredRounds)
        {
            var row = player.Machine.Scene.Get<Button>(GameOverView.RowName(round.RoundNumber));
            // In a longer match the row can lie outside the visible part of the list, where a
            // click would miss it.
            row.Enclosing<ScrollView>()!.Reveal(row);
            player.Click(row.Name);
            // Even rounds are started with one button and odd ones with the other; both have to
            // bring the replay to its end.
            player.Click(round.RoundNumber % 2 == 0 ? TableObjects.Varlo : TableObjects.Play);
            var plays = WatchPlays(player);

            var table = player.Table;
            // Written in the same form as WatchPlays notes them, the seat, a colon and the card
            // ids, so order, player and cards are compared at once.
            Assert.Equal(round.TricksHistory.SelectMany(TrickLine.Parse).Select(play =>
                $"{play.Seat}:{play.Cards.ToIds()}"), plays);
            Assert.Equal(round.Rank, table.Round.Ranking);
            // The card points depend on who took which trick, so equal points for each seat check
            // the takers as well.
            table.Round.Score();
            Assert.Equal(round.CardPoints, table.players.Select(seat => seat.RoundPoints));
            Assert.Equal(TablePosition.Bottom, table.Seats[seenFromSeat].TablePosition);
        }
    }

    [Fact]
    public void A_replay_waits_for_next_and_can_be_left()
    {
        using var player = new SoloPlayer();
        player.FinishMatch();
        player.Click(GameOverView.RowName(1));

        // Ten seconds without a click must change nothing: the hand stays at 8 cards. One click
        // brings it to 14, and there the replay waits again.
        player.Wait(10_000);
        Assert.Equal(8, player.Table.me.NumberOfCards);
        player.Click(TableObjects.Play);
        player.Wait(10_000);
        Assert.Equal(14, player.Table.me.NumberOfCards);

        player.Click(TableObjects.Pass);
        player.Click(GameOverView.GoToLobby);
        Assert.Equal(SceneNames.MainMenu, player.Machine.Scene.Name);
    }

    /// <summary>
    /// The first three rows spoil the request and leave the log as played. The last two ask for
    /// round 1 properly but put a first trick into its log that cannot be replayed.
    /// </summary>
    [Theory]
    [InlineData("MatchInfo;1;0", null)]
    [InlineData("MatchInfo;1;99", null)]
    [InlineData("Server;1;1", null)]
    [InlineData("MatchInfo;1;1", "1|1|;")]
    [InlineData("MatchInfo;1;1", "2|11|6;6;")]
    public void A_restore_that_fails_returns_to_the_results(string request, string? firstTrick)
    {
        using var player = new SoloPlayer(pointsToWin: 1);
        player.FinishMatch();
        var (device, handover) = (player.Machine.Device, new ReplayHandover(player.Settings));
        device.Match.RoundLogs[0].TricksHistory[0] = firstTrick ?? device.Match.RoundLogs[0].TricksHistory[0];
        handover.storeMatchInfoInSettings(device.Match, doReplay: true);
        player.Settings.SetString(SettingKeys.ReplayGameId, request);

        // The finished match's table stays on the device until the scene has built another.
        // Without waiting for the change, FinishMatch could take the old table for the new one.
        var finished = player.Table;
        device.Stage.Load(SceneNames.Table);
        player.WaitUntil(() => player.Table != finished);
        player.FinishMatch();

        Assert.NotNull(player.Machine.Scene.Find(GameOverView.RowName(1)));
    }

    [Theory]
    [InlineData(PlaySteps.First8Cards, 0)]
    [InlineData(PlaySteps.TrickByTrick, 0)]
    [InlineData(PlaySteps.TrickByTrick, 3)]
    public void A_round_whose_log_ends_early_is_played_on_and_leaves_the_history_alone(PlaySteps stoppedAt, int tricks)
    {
        using var player = new SoloPlayer(pointsToWin: 700, developerBuild: true);
        player.PlayUntil(round: 2, stoppedAt);
        // With 0 tricks this holds at once, so the first two rows stop where the step alone puts
        // them.
        player.PlayUntil(() => player.Table.Round.TricksHistory.Count == tricks);
        // ToList takes a copy, which is put into the log again after the crash.
        var (matchId, played) = (player.Table.Match.MatchId, player.Table.Round.TricksHistory.ToList());
        var deal = player.Table.Round.All14Cards.Select(cards => cards.Sorted().ToIds()).ToList();
        player.Crash();

        // The store holds no tricks of a running round; a log from the server does.
        player.Click(MainMenuView.SettingsButton);
        player.Type(DevSettingsView.MatchIdField, matchId);
        player.Click(DevSettingsView.ReplayButton);
        player.WaitFor(SceneNames.GameOver);
        player.Machine.Device.Match.RoundLogs[1].TricksHistory = played;
        new ReplayHandover(player.Settings).storeMatchInfoInSettings(player.Machine.Device.Match, doReplay: true);
        player.Click(GameOverView.RowName(2));
        var table = player.Table;
        player.PlayUntil(() => table.Round.PlayStep == PlaySteps.RoundEnd);

        // The card points of a full round add up to 100 over the four seats, so this shows that
        // the round was played to its end.
        Assert.Equal((2, 100), (table.Round.RoundNumber, table.players.Sum(seat => seat.RoundPoints)));
        // The cards each seat passed on must come from the 14 it was dealt before the crash, which
        // shows that the round went on with the same deal.
        Assert.All(table.players, seat => Assert.Subset(
            CardFunctions.cardIdsToList(deal[seat.Index]).ToHashSet(),
                table.Round.ExchangeCards[seat.Index].ToHashSet()));
        // The stored history still holds round 2 as unfinished, although it has just been played
        // out on the table.
        Assert.False(player.StoredRounds[1].IsFinished());
        player.FinishMatch();
    }

    [Theory]
    [InlineData(TableObjects.Play, 3)]
    [InlineData(TableObjects.Pass, 1)]
    public void A_log_of_eight_cards_goes_on_from_the_shown_seat_or_gives_way_to_a_new_match(string answer, int seat)
    {
        using var player = new SoloPlayer(pointsToWin: 1);
        player.FinishMatch();
        var (match, handover) = (player.Machine.Device.Match, new ReplayHandover(player.Settings));
        var eight = match.RoundLogs[0].First8Cards;
        // The log stops after the first eight cards with no bet answered, so the table has to ask
        // the player whether to go on.
        match.Load("1", [new RoundInfo { RoundNumber = 1, First8Cards = eight, Bet = Seats.ForEach(Bets.Unanswered) }]);
        handover.storeMatchInfoInSettings(match, doReplay: true);
        handover.StoreSeats(["Anna", "Ben", "Cleo", "Dimitri"], myPlayerId: 3);
        player.Click(GameOverView.RowName(1));
        player.PlayUntil(() => player.Table.Round.CurrentButtonState == ButtonSteps.YesNo);

        player.Click(answer);
        player.FinishMatch();

        Assert.Equal(seat, player.Table.me.PlayerId);
        // Going on keeps the logged eight cards and the shown seat 3. Declining starts a new match
        // from seat 1, whose deal replaces them.
        Assert.Equal(answer == TableObjects.Play, match.RoundLogs[0].First8Cards.SequenceEqual(eight));
    }

    /// <summary>
    /// Polls the table until the results are back and notes the top play of the trick as
    /// "seat:cards". One play is seen at many polls, so a text equal to the last one is dropped; no
    /// real play is lost by that, as a seat cannot play the same cards twice in a round. An empty
    /// trick is skipped, and passes leave no entry.
    /// </summary>
    private static List<string> WatchPlays(SoloPlayer player)
    {
        var (plays, trick) = (new List<string>(), player.Table.Trick);
        player.PlayUntil(() =>
        {
            if (trick.Challenge.Count > 0 && $"{trick.Owner!.PlayerId}:{trick.Challenge.ToIds()}" is var play
                && play != plays.LastOrDefault())
                plays.Add(play);
            return player.Machine.Scene.Name == SceneNames.GameOver;
        });
        return plays;
    }
}
