/*
 * Plays the start of a ranked match with one game process for each name in MatchRun.Names, against
 * a server process of its own. The players act in parallel but pass each stage together, and their
 * logs are compared at the end.
 */
using System.Text.RegularExpressions;
using Varlo.Simulator;
using Varlo.Simulator.Play;

namespace Varlo.Desktop.Tests;

/// <summary>Four real processes in real windows, and the real server.</summary>
public sealed partial class RankedWindowsTests : IDisposable
{
    private readonly DirectoryInfo serverHome = Directory.CreateTempSubdirectory("varlo-server");
    private readonly ServerProcess server;
    private readonly List<OnlinePlayer> players;

    public RankedWindowsTests()
    {
        // One rehearsal is enough for all players, as it only tells where the buttons are.
        var rehearsal = new Rehearsal();
        server = new ServerProcess(serverHome.FullName);
        players = [.. MatchRun.Names.Select(name => new OnlinePlayer(name, server.Address, rehearsal))];
    }

    public void Dispose()
    {
        // The games end before the server they are connected to, and its folder is deleted once
        // nothing uses it.
        players.ForEach(player => player.Dispose());
        server.Dispose();
        serverHome.Delete(recursive: true);
    }

    [Fact]
    public async Task Four_players_log_in_meet_at_a_ranked_table_and_see_the_same_first_play()
    {
        // Each line waits for the slowest player, so nobody looks for a table before everyone is
        // in the lobby.
        await Everybody(player => player.LogIn());
        await Everybody(player => player.SitDownAtRankedTable());
        await Everybody(player => player.Table.PlayUntil(() => Play().IsMatch(player.Game.Log), "the first play"));

        // Match finds the first play in each log; four equal texts leave one after Distinct.
        Assert.Single(players.Select(player => Play().Match(player.Game.Log).Value).Distinct());
        Assert.All(players, player => Assert.DoesNotContain("Exception", player.Game.Log, StringComparison.Ordinal));
    }

    [GeneratedRegex(@"Player \d plays \S+")]
    private static partial Regex Play();

    // On threads of their own: each blocks while it waits, and the pre-game room gives all of them ten seconds.
    private Task Everybody(Action<OnlinePlayer> act) => Task.WhenAll(players.Select(player =>
        Task.Factory.StartNew(() => act(player), default, TaskCreationOptions.LongRunning, TaskScheduler.Default)));
}
