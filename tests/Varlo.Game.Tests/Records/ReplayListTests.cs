/*
 * Checks the list of past matches from its parts up to the whole screen. ListedMatch.ReadAll is
 * fed replies built by Reply, Trie is searched directly, and the screen tests swap the app's
 * Server function to make the web server fail, answer or come back. Names on the screen come from
 * the known accounts, so a player without one shows as Unknown.
 */
using System.Text.Json;
using Varlo.Game.Records;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Platform.Web;

namespace Varlo.Game.Tests.Records;

public class ReplayListTests
{
    /// <summary>
    /// The listed player's team comes first, with the partner named before the player: for player 1
    /// that is n3 &amp; n1. Player 5 did not take part, so the match is shown from seat 1 with both
    /// teams in seat order.
    /// </summary>
    [Theory]
    [InlineData("1", "n3 & n1 1000, n2 & n4 -50, seat 1")]
    [InlineData("2", "n4 & n2 -50, n1 & n3 1000, seat 2")]
    [InlineData("3", "n1 & n3 1000, n2 & n4 -50, seat 3")]
    [InlineData("4", "n2 & n4 -50, n1 & n3 1000, seat 4")]
    [InlineData("5", "n1 & n3 1000, n2 & n4 -50, seat 1")]
    public void A_match_is_seen_from_the_listed_player(string player, string row)
    {
        var match = Assert.Single(ListedMatch.ReadAll(Reply("11644473600"), player, id => $"n{id}"));

        Assert.Equal(
            row, $"{match.Team1} {match.PunkteTeam1}, {match.Team2} {match.PunkteTeam2}, seat {match.bottomid}");
        // The start time is derived from the match id, and this id must come out as the Unix
        // epoch.
        Assert.Equal(DateTimeOffset.UnixEpoch, match.Start);
    }

    [Fact]
    public void A_list_ends_at_a_hundred_rows_or_at_the_first_unreadable_one()
    {
        // 150 good rows are cut to 100. With "soon" in the middle only the row before it is kept,
        // although the one after is good, and an id of long.MaxValue ends the list in the same
        // way. A row that is no object, a reply that is no array and one that is no JSON give an
        // empty list instead of an exception.
        string[] replies = [Reply([.. Enumerable.Repeat("1", 150)]), Reply("1", "soon", "2"), Reply("1", $"{long.MaxValue}"), "[7]", "{}", "<html>"];

        Assert.Equal([100, 1, 1, 0, 0, 0], replies.Select(reply => ListedMatch.ReadAll(reply, "1", id => id).Count));
    }

    /// <summary>
    /// Case is ignored, also for the Greek final sigma: lower-casing Σ gives σ, not ς, so folding
    /// to lower case would miss Νίκος. An empty prefix finds nobody rather than everybody.
    /// </summary>
    [Theory]
    [InlineData("AN", "Anna anton")]
    [InlineData("anna", "Anna")]
    [InlineData("ΝΊΚΟΣ", "Νίκος")]
    [InlineData("annas", "")]
    [InlineData("", "")]
    public void A_name_is_found_by_its_beginning(string prefix, string names)
    {
        var trie = new Trie();
        foreach (var name in "Anna Νίκος anton".Split(' '))
            trie.Insert(new PlayerNameEntry { Name = name });

        Assert.Equal(names, string.Join(' ', trie.Search(prefix).Select(entry => entry.Name)));
    }

    [Fact]
    public void The_screen_stays_usable_when_the_server_fails()
    {
        using var app = new TestApp().LaunchToMenu();
        app.Device.History.Execute("INSERT INTO UserTable VALUES (2, 'Ben')");
        app.Open(SceneNames.ReplayMatches);
        app.Run(100);

        // Only the match list of player 2 is answered. The request for the match itself gets a
        // 404, so choosing its row must leave the player on this screen with no replay begun.
        app.Server = call => call.Address.Query.EndsWith("player_id=2", StringComparison.Ordinal)
            ? new WebReply(200, Reply("13411234567"))
            : new WebReply(404, "");
        app.Click(ReplayMatches.ActionButton);
        app.Type(ReplayMatches.SearchField, "b");
        app.Click(ReplayRows.PlayerRow);
        app.Click(ReplayMatches.ActionButton);
        app.RunUntil(() => app.Shows("Unknown & Ben"));

        app.Click(ReplayRows.MatchRow);
        app.Click(ReplayMatches.ActionButton);
        app.Run(200);
        Assert.Equal((SceneNames.ReplayMatches, false), (app.Scene.Name, app.Settings.GetBool(SettingKeys.DoReplay)));

        app.Click(ReplayMatches.BackButton);
        Assert.Equal("0", app.Settings.GetString(SettingKeys.PlayerIdToReplay));
        Assert.True(app.Scene.Get<Button>(ReplayMatches.ActionButton) is { Interactable: true, Text: "Find a player" });
    }

    [Theory]
    [InlineData(0)] // no answer at all
    [InlineData(502)] // the server behind its proxy is down
    public void The_list_tells_that_the_server_is_away_and_fills_in_once_it_answers(int status)
    {
        using var app = new TestApp().LaunchToMenu();
        app.Server = _ => status == 0 ? WebReply.Unanswered("connection refused") : new WebReply(status, "");
        app.Open(SceneNames.ReplayMatches);
        app.Run(5000);
        var unreachable = app.Device.Texts["LobbyUnreachable"];
        Assert.True(app.Shows(unreachable));

        // Ben made his account while the server was away.
        app.Server = call => new WebReply(200, call.Address.Query switch
        {
            var query when query.Contains("action=all", StringComparison.Ordinal) => """[{"ID":2,"Name":"Ben"}]""",
            var query when query.Contains("action=news", StringComparison.Ordinal) => "[]",
            _ => Reply("13411234567"),
        });
        // Nothing is clicked here: the open screen has to ask again by itself.
        app.RunUntil(() => app.Shows("Ben & Unknown"));
        Assert.False(app.Shows(unreachable));

        app.Click(ReplayMatches.ActionButton);
        app.Type(ReplayMatches.SearchField, "b");
        Assert.True(app.Shows("Ben"));
    }

    /// <summary>
    /// Team 1 is always players 1 and 3 with 1000 points, team 2 players 2 and 4 with -50. Numbers
    /// are sent both as strings and as plain numbers, and the reader has to take either.
    /// </summary>
    private static string Reply(params string[] ids) =>
        JsonSerializer.Serialize(
            ids.Select(id => new { P1 = "1", P2 = 2, P3 = "3", P4 = "4", PT1 = "1000", PT2 = -50, M = id }));
}
