namespace Varlo.Server.Tests.Diagnostics;

public class UploadTests
{
    [Fact]
    public void Each_caller_has_a_ration()
    {
        using var server = new TestBackend();
        int Upload() => server.Ask("debugreceiver.php", Reports.GameLog()).Status;

        Assert.Equal([.. Enumerable.Repeat(200, 40), 429], Enumerable.Range(0, 41).Select(_ => Upload()));
        Assert.Equal(429, server.Ask("save_game.php", Reports.Problem()).Status);
        server.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal((200, 429), (Upload(), Upload()));
        server.Caller = "elsewhere";
        Assert.Equal(200, Upload());
    }

    [Fact]
    public void The_oldest_uploads_make_room()
    {
        using var server = new TestBackend(keptUploadBytes: 10_000);
        var ids = Enumerable.Range(1, 20).Select(id => $"{id}").ToList();
        ids.ForEach(id => server.Ask("save_game.php", Reports.Problem(id)));

        var kept =
            ids.Where(id => server.Ask("Logs/Debug/{id}/debuglog.txt", "", "", ("id", id)).Status == 200).ToList();
        Assert.InRange(kept.Count, 2, 10);
        Assert.Equal(ids.TakeLast(kept.Count), kept);
    }
}
