/*
 * Plays online matches from end to end with bots in a simulated world, where the real tables and
 * the server's handlers take part. The tests wait for a state that all bots must reach, such as
 * the second round, and then compare what each device holds. Resting bots and cut lines arrange
 * who arrives when. Two tests also look for failures in the machines' logs, which catches errors
 * that the bots played through.
 */
using Varlo.Game.Online;
using Varlo.Game.Records;
using Varlo.Game.Table;
using Varlo.Game.Tests.Engine;
using Varlo.Platform.Audio;
using Varlo.Platform.Tests.Multiplayer;
using Varlo.Rules;
using Varlo.Simulator.Bots;
using Varlo.Simulator.Play;
using Varlo.Simulator.World;

namespace Varlo.Game.Tests.Online;

/// <summary>The ways into and out of an online table, with real tables and the server's own handlers.</summary>
public class WholeWayTests
{
    [Theory]
    [InlineData(300)]
    [InlineData(40_000)]
    public void Somebody_who_plays_alone_meanwhile_is_called_to_the_table(int aloneMilliseconds)
    {
        using var world = new SimulatedWorld(seed: 1);
        var bots = MatchRun.Names
            .Select(name => new Bot(world, world.AddMachine(name), Seats.Count, TestApp.English).Start())
            .ToList();
        var (early, late) = (bots[0], bots[1..]);
        // The others hold back, so that the first bot is alone in the waiting room and can start a
        // game by itself.
        late.ForEach(bot => bot.IsResting = true);
        RunUntil(() => early.Hands.Click(Waitroom.SingleplayerButton));
        world.Run(aloneMilliseconds);
        Assert.True(early.Machine.Table is { singleplayerMode: true });

        late.ForEach(bot => bot.IsResting = false);
        // Round 2 without a discard means that a whole first round was played online, not just
        // that the table opened.
        RunUntil(() => bots.TrueForAll(bot =>
            bot.Machine.Table is { singleplayerMode: false, Round.RoundNumber: 2, NumberOfDiscards: 0 }));
        Assert.Single(bots.Select(bot => bot.Machine.Device.Match.MatchId).Distinct());
        // The same match id and the same first trick on all devices show that they played one game
        // together.
        Assert.Single(bots.Select(bot => bot.Machine.Device.Match.RoundLogs[0].TricksHistory[0]).Distinct());
        Assert.Empty(world.Machines.SelectMany(machine => machine.Log.Failures));

        // The limit is twenty minutes of simulated time. On failure the message names the scene in
        // which each bot is stuck.
        void RunUntil(Func<bool> condition) => Assert.True(
            world.RunUntil(condition, TimeSpan.FromMinutes(20)),
            string.Join(' ', bots.Select(bot => bot.Machine.Scene.Name)));
    }

    [Theory]
    [InlineData(3000)]
    [InlineData(25_000)] // the waiting room still holds the start, and the table still waits
    public void A_guest_whose_line_is_down_when_the_host_starts_takes_the_seat_on_coming_back(int awayMilliseconds)
    {
        using var world = new SimulatedWorld(seed: 1);
        var (host, guest) = (Friend(MatchRun.Names[0]), Friend(MatchRun.Names[1]));
        // The guest rests until the host is in the waiting room, so that the host is there first.
        guest.IsResting = true;
        RunUntil(() => host.Machine.Scene.Name == SceneNames.WaitRoom);
        guest.IsResting = false;
        // The dialog shows that the guest has arrived. Only then is the line cut, before the host
        // has started.
        RunUntil(() => host.Hands.Dialog?.Name == ChooseTeammate.DialogName);
        guest.Machine.Line.Cut();
        // The changed room name shows that the host has gone on to the table while the guest could
        // hear nothing of it.
        RunUntil(() => host.Machine.Device.Multiplayer.Room?.Name.StartsWith("prv_Anna_", StringComparison.Ordinal) == true);
        var table = host.Machine.Device.Multiplayer.Room!.Name;
        world.Run(awayMilliseconds);
        guest.Machine.Line.Restore();

        RunUntil(() => new[] { host, guest }.All(bot => bot.Machine.Table is { Round.RoundNumber: 2 }));
        Assert.All([host, guest], bot => Assert.Equal(table, bot.Machine.Device.Multiplayer.Room?.Name));
        Assert.Empty(world.Machines.SelectMany(machine => machine.Log.Failures));

        Bot Friend(string name) => new Bot(world, world.AddMachine(name), humans: 2, TestApp.English).Start();

        void RunUntil(Func<bool> condition) => Assert.True(
            world.RunUntil(condition, TimeSpan.FromMinutes(20)),
            $"{host.Machine.Scene.Name} {guest.Machine.Scene.Name}");
    }

    [Fact]
    public void A_rematch_keeps_the_seats_and_is_rated_and_filed_anew()
    {
        // Ten points to win keep both matches short.
        using var table = new BotTable(Seats.Count, [(SettingKeys.PointsToWin, 10)]);
        List<(string Path, int Status)> answers = [];
        table.World.Web.Answered += (call, reply) => answers.Add((call.Address.Segments[^1], reply.Status));
        table.RunToGameOver();

        // The rating comes first and covers the way to the rematch, so the order of the two
        // buttons matters.
        foreach (var button in new[] { RatingDialog.Continue, ChatView.RematchButton })
        {
            table.World.Run(1000);
            Assert.All(table.Bots, bot => Assert.True(bot.Hands.Click(button)));
        }

        table.RunUntil(() => table.Bots.TrueForAll(bot => bot.Machine.Table is not null));
        // The seats after the rematch are the same as before, one to four in the order of the
        // bots.
        Assert.Equal([1, 2, 3, 4], table.Bots.Select(bot => bot.Machine.Table!.me.PlayerId));
        table.RunToGameOver();

        // The master files the match; each seat has its points from the server.
        (string, int)[] reports = [("save_game.php", 200), .. Enumerable.Repeat(("modify_level.php", 200), Seats.Count)];
        // Each match gives five answers, one filing and four ratings, so two matches give ten.
        // Order and number both count, as nothing is sorted or dropped.
        Assert.Equal([.. reports, .. reports], answers);
    }

    [Fact]
    public void The_menu_opens_the_microphone_at_a_private_table_and_the_friend_hears_it()
    {
        using var table = new BotTable(humans: 2);
        table.RunUntilAll(each => each.Round.PlayStep == PlaySteps.TrickByTrick);
        table.TakeSeats().World.Run(1000);
        var (speaker, friend) = (table.Bots[0], table.Bots[1].Machine.Device.Audio);
        // A steady tone stands in for a voice, so that silence at the friend can only mean a
        // closed microphone.
        speaker.Machine.Device.Audio.Microphone = new Tone(speaker.Machine.Device.Loop);

        Assert.True(speaker.Hands.Click(TableObjects.Menu));
        // Opening the menu alone must not open the microphone. The first click on the button does,
        // and the second closes it again.
        Assert.False(FriendHears());
        Assert.True(speaker.Hands.Click(TableObjects.MuteMic));
        Assert.True(FriendHears());
        Assert.True(speaker.Hands.Click(TableObjects.MuteMic));
        Assert.False(FriendHears());

        // What comes out of the speaker after two seconds, when any clip has died away.
        bool FriendHears()
        {
            const int StepMilliseconds = 20;
            var sound = new float[AudioClip.SampleRate * StepMilliseconds / 1000];
            // A hundred steps of 20 ms, each mixing as many samples as fit into that time. The
            // loudness is judged after the last one.
            for (var passed = 0; passed < 2000; passed += StepMilliseconds)
            {
                table.World.Run(StepMilliseconds);
                friend.Mix(sound);
            }

            return sound.Max() > 0.1f;
        }
    }
}
