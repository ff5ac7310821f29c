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
        var refusal = "";
        try
        {
            await ServerHost.Build(["--UnusedTokenDays", days], folder).DisposeAsync();
        }
        catch (BadSettingException refused)
        {
            refusal = refused.Message;
        }

        Assert.Equal(starts, refusal.Length == 0);
        Assert.True(starts || refusal.StartsWith($"UnusedTokenDays = {days} ", StringComparison.Ordinal), refusal);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
