/*
 * Covers what the table menu offers in an online game: going away and coming back, leaving, and
 * sending a report. Choose opens the menu and clicks an entry, while TestScreen notes what the
 * screen then asks of the engine and the other seats. The tests compare these notes in order,
 * because a seat has to be handed over before the exit and diagnostics are requested before a
 * report is posted.
 */
using System.Text.Json.Nodes;
using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Game.Tests.Table;

public sealed class TableMenuTests : IDisposable
{
    private readonly TestScreen table = new("r2 b9 sa", online: true);

    public void Dispose() => table.Dispose();

    [Fact]
    public void A_player_who_comes_back_gets_the_buttons_of_the_moment()
    {
        table.Trick("s8");
        table.Ask(ButtonSteps.CanDraw);
        Choose(TableObjects.Away);
        // Going away during an open question first has the engine answer it, then tells the
        // others.
        Assert.Equal(["answer for me", "away"], table.Requests);
        Assert.False(table.IsAsked);

        // The turn comes round in the half second that the return takes.
        table.Trick("s8", turn: 4);
        table.App.Click(TableObjects.Varlo);
        table.App.Run(200);
        table.Trick("sk");
        table.Ask(ButtonSteps.CanDraw);
        table.App.Run(1000);

        // The return finishes within the last 1000 ms. It must keep the buttons of the new
        // question, not bring back older ones. The Varlo button, which was the way back, carries
        // its own tag again.
        Assert.Equal((ButtonSteps.CanDraw, true), (table.Round.CurrentButtonState, table.Buttons.Pass.Interactable));
        Assert.Equal((ButtonTags.Varlo, false), (table.Buttons.Varlo.Tag, table.Buttons.Varlo.Interactable));
    }

    [Fact]
    public void An_away_player_is_offered_the_bomb_again_only_with_the_seat()
    {
        // This test needs four Threes in the hand, so it builds a second screen beside the shared
        // one.
        using var bomber = new TestScreen("r3 g3 b3 s3 r9", online: true);
        bomber.Trick("s8", turn: 3);
        bomber.App.Click(TableObjects.Menu);
        bomber.App.Run(200);
        bomber.App.Click(TableObjects.Away);
        bomber.App.Run(300);

        // The turns go on meanwhile, and each offers the bomb to whoever may press it.
        bomber.Trick("s8", turn: 4);
        // Trick offers the bomb on each call, so the button has to stay off because the player is
        // away.
        Assert.False(bomber.Screen.View.Bar.Bomb.Interactable);

        bomber.App.Click(TableObjects.Varlo);
        bomber.App.Run(1000);
        Assert.True(bomber.Screen.View.Bar.Bomb.Interactable);
        bomber.Tap(bomber.Screen.View.Bar.Bomb);
        Assert.Equal(["away", "back", "bomb"], bomber.Requests);
    }

    [Fact]
    public void Leaving_an_online_table_is_confirmed_and_announced()
    {
        Choose(TableObjects.Leave);
        // The menu entry only opens a confirmation; nothing is sent until that is tapped.
        Assert.Empty(table.Requests);

        table.Tap(table.App.Scene.SelfAndDescendants().Single(node => node.Name == TableObjects.ConfirmLeave));

        Assert.Equal(["hand over", "exit to MainMenu"], table.Requests);
    }

    [Fact]
    public void A_report_carries_the_running_round_and_a_picture_and_leaves_the_round_log_alone()
    {
        // An empty trick still sets the playing step, which makes this a running round. The
        // history and the bet are then put on the round itself, not on its log.
        table.Trick("");
        table.Round.TricksHistory.Add("1|2|b;");
        table.Table.me.Bet = Bets.GrandVarlo;
        Choose(TableObjects.Report);
        table.App.Choose(SendReport.Category, 1);
        table.App.Type(SendReport.TextField, "The Dog barked");
        table.App.Click(TableObjects.SendReport);
        table.App.Run(200);

        Assert.Equal("diagnostics", table.Requests[0]);
        var report = JsonNode.Parse(table.Requests[1])!;
        Assert.Equal(
            ("1,2,3,4", 2, "Rules or scoring: The Dog barked", "No Account-"),
            ((string?)report["Players"], (int?)report["Winnerteam"], (string?)report["DebugInfo"], (string?)report["UserInfo"]));
        Assert.Contains("1|2|b;", (string?)report["RoundLogs"], StringComparison.Ordinal);
        Assert.Single(table.App.WebCalls);
        // The report must take the running round from a copy, so the stored log keeps its empty
        // history.
        Assert.Empty(table.Table.Match.RoundLogs[0].TricksHistory);
    }

    [Fact]
    public void A_report_between_two_rounds_carries_the_last_round_as_it_ended()
    {
        // No trick is started here, so the report has to use the stored log as it is, including
        // the exchange cards.
        var ended = table.Table.Match.RoundLogs[0];
        (ended.Rank, ended.Bet, ended.TricksHistory) = ([1, 2, 3, 4], ["V", " ", " ", " "], ["1|2|b;"]);
        ended.ReceivedExchangeCards[0] = "zyx";
        Choose(TableObjects.Report);
        table.App.Click(TableObjects.SendReport);
        table.App.Run(200);

        // RoundLogs is a JSON text inside the JSON report, so it is parsed a second time.
        var sent = JsonNode.Parse((string)JsonNode.Parse(table.Requests[1])!["RoundLogs"]!)![0]!;
        Assert.Equal(
            ("[1,2,3,4]", "V", "[\"1|2|b;\"]", "zyx"),
            (sent["Rank"]!.ToJsonString(), (string?)sent["Bet"]![0], sent["TricksHistory"]!.ToJsonString(),
                (string?)sent["ReceivedExchangeCards"]![0]));
    }

    /// <summary>
    /// The pauses let the menu open before the entry is clicked, and the entry take effect before
    /// the test goes on.
    /// </summary>
    private void Choose(string entry)
    {
        table.App.Click(TableObjects.Menu);
        table.App.Run(200);
        table.App.Click(entry);
        table.App.Run(300);
    }
}
