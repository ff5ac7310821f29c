using Microsoft.Extensions.DependencyInjection;

namespace Varlo.Server.Tests;

public sealed class ServerHostTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("varlo-").FullName;

    [Fact]
    public async Task The_settings_file_in_the_server_s_folder_counts_wherever_the_server_was_started()
    {
        File.WriteAllText(Path.Combine(folder, "appsettings.json"), """{ "AppVersion": 7.5, "UnusedTokenDays": 30 }""");
        await using var server = ServerHost.Build(["--UnusedTokenDays", "2"], folder);

        var options = server.Services.GetRequiredService<BackendOptions>();
        Assert.NotEqual(folder, Directory.GetCurrentDirectory());
        Assert.Equal((7.5m, 2.0), (options.AppVersion, options.UnusedTokenLifetime.TotalDays));
    }

    [Theory]
    [InlineData("0.04", false)]
    [InlineData("0", false)]
    [InlineData("NaN", false)]
    [InlineData("1000000", false)]
    [InlineData("0.0417", true)]
    [InlineData("36500", true)]
    public async Task The_server_refuses_to_start_with_a_login_lifetime_it_cannot_keep(string days, bool starts)
    {
        var refusal = await RefusalToStart(["--UnusedTokenDays", days]);

        Assert.Equal(starts, refusal.Length == 0);
        Assert.True(starts || refusal.StartsWith($"UnusedTokenDays = {days} ", StringComparison.Ordinal), refusal);
    }

    [Theory]
    [InlineData("UnusedTokenDays", "abc", false, "a number of days")]
    [InlineData("UnusedTokenDays", "", true, "a number of days")]
    [InlineData("AppVersion", "abc", true, "a version number")]
    [InlineData("AppVersion", "1.1.0", false, "a version number")]
    public async Task The_server_refuses_to_start_with_a_setting_it_cannot_read_and_says_what_it_takes(
        string setting, string value, bool inFile, string takes)
    {
        string[] args = [$"--{setting}", value];
        if (inFile)
        {
            File.WriteAllText(Path.Combine(folder, "appsettings.json"), $$"""{ "{{setting}}": "{{value}}" }""");
            args = [];
        }

        var refusal = await RefusalToStart(args);

        Assert.StartsWith($"{setting} = {value} ", refusal, StringComparison.Ordinal);
        Assert.Contains($"it takes {takes}", refusal, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refusal);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>What the server says when it will not start; empty when it would.</summary>
    private async Task<string> RefusalToStart(string[] args)
    {
        try
        {
            await ServerHost.Build(args, folder).DisposeAsync();
            return "";
        }
        catch (BadSettingException refused)
        {
            return refused.Message;
        }
    }
}
