/*
 * Tests how settings reach the disk and come back, each test in a temporary folder of its own. A
 * restart is played by building a second StoredSettings over the same folder, so what it reads can
 * only come from the files. Writes happen at the end of a frame, on Save, or on a background
 * writer, and the tests cover all three. Secrets have files of their own, and damaged settings are
 * moved aside together with a copy of the history database.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Varlo.Platform.Loop;
using Varlo.Platform.Storage;

namespace Varlo.Platform.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("varlo-").FullName;
    private readonly GameLoop loop = new(new VirtualClock(), NullLogger.Instance);

    /// <summary>
    /// Makes a new object at each use, so that no state in memory passes from one to the next.
    /// </summary>
    private SettingsFolder Folder => new(folder, NullLogger.Instance);

    [Fact]
    public void Changes_are_on_disk_at_the_end_of_their_frame()
    {
        var settings = new StoredSettings(Folder, loop);
        settings.SetInt("points", -7);
        settings.SetString("level", "12");
        settings.SetString("gone", "soon");
        settings.DeleteKey("gone");
        // Save is not called: the step alone has to write the changes.
        loop.Step();

        var restarted = new StoredSettings(Folder, loop);
        Assert.Equal(
            (-7, "12", false), (restarted.GetInt("points"), restarted.GetString("level"), restarted.HasKey("gone")));
        // A value is read only as the type it was stored with. The string "12" is no int and gives
        // the fallback 5, and the int -7 is no string and gives "none".
        Assert.Equal((5, "none"), (restarted.GetInt("level", 5), restarted.GetString("points", "none")));
    }

    [Theory]
    [InlineData("token")]
    [InlineData("PendingLogouts")]
    public void A_token_is_kept_apart_for_its_owner_and_goes_with_the_logout(string key)
    {
        var settings = new StoredSettings(Folder, loop);
        settings.SetString(key, "secret");
        settings.Save();

        // The secret sits in a file named after its key, not among the ordinary settings.
        Assert.DoesNotContain("secret", File.ReadAllText(In("settings.json")));
        Assert.Equal("secret", new StoredSettings(Folder, loop).GetString(key));
        // File.GetUnixFileMode is not supported on Windows.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(In(key)));

        settings.DeleteKey(key);
        settings.Save();
        Assert.False(File.Exists(In(key)));
    }

    [Fact]
    public void A_logout_that_cannot_be_kept_on_disk_does_not_forget_the_login_there()
    {
        var settings = new StoredSettings(Folder, loop);
        settings.SetString("token", "secret");
        settings.Save();

        // A folder that has the name of the file makes writing the pending logout fail.
        Directory.CreateDirectory(In("PendingLogouts"));
        settings.DeleteKey("token");
        settings.SetString("PendingLogouts", "secret");
        settings.Save();

        // The token was deleted first, yet its file must outlast the failed write: otherwise
        // neither login nor logout would be left on disk. Save itself must not throw.
        Assert.Equal("secret", new StoredSettings(Folder, loop).GetString("token"));
    }

    /// <summary>
    /// In turn: an empty file, one cut off in the middle, valid JSON that is no object, and an
    /// object with a value of a kind that settings do not have.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("""{"InitalizedSettings": 5, "poi""")]
    [InlineData("null")]
    [InlineData("""{"points": [1]}""")]
    public void Unreadable_settings_are_set_aside_with_a_copy_of_the_history(string content)
    {
        // Left open, as after a kill: the row is in the write-ahead log only.
        using var history = SqlStore.Open(In("history.db"));
        history.Execute("CREATE TABLE Matches (Id); INSERT INTO Matches VALUES (42)");
        File.WriteAllText(In("settings.json"), content);

        Assert.Empty(Folder.Load());

        Assert.Equal(content, File.ReadAllText(In("settings.json.unreadable-1")));
        using var copy = SqlStore.Open(In("history.db.unreadable-1"));
        // The row shows that the copy includes what was only in the log; copying history.db alone
        // would lose it.
        Assert.Equal([42], copy.Query<int>("SELECT Id FROM Matches"));
    }

    [Fact]
    public void Saving_in_the_background_ends_with_the_newest_values()
    {
        // The block matters: disposing the background writer at its end has to wait for the newest
        // values, as they are read back right after it.
        using (var background = new BackgroundSettings(Folder))
        {
            var settings = new StoredSettings(background, loop);
            for (var count = 1; count <= 500; count++)
            {
                settings.SetInt("count", count);
                settings.Save();
            }
        }

        Assert.Equal(500, new StoredSettings(Folder, loop).GetInt("count"));
    }

    /// <summary>
    /// Runs after each test, so history.db must be closed by then, as Windows does not delete open
    /// files.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string In(string file) => Path.Combine(folder, file);
}
