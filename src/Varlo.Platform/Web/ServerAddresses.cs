namespace Varlo.Platform.Web;

/// <summary>The places that the app talks to or sends the player to. All of them are configuration.</summary>
public sealed record ServerAddresses
{
    /// <summary>The base address of "controller.php".</summary>
    public required Uri Accounts { get; init => field = AsBase(value); }

    /// <summary>The base address of every other web path.</summary>
    public required Uri GameData { get; init => field = AsBase(value); }

    /// <summary>The base address of the room relay.</summary>
    public required Uri Relay { get; init => field = AsBase(value); }

    /// <summary>The host that tells the network time; empty for none.</summary>
    public string TimeServer { get; init; } = "";

    /// <summary>The page behind the main menu's link; empty for none.</summary>
    public string Homepage { get; init; } = "";

    /// <summary>The forum, which holds the leaderboard; empty for none.</summary>
    public string Forum { get; init; } = "";

    /// <summary>The page that offers the newest version; empty for none.</summary>
    public string StorePage { get; init; } = "";

    public static ServerAddresses At(Uri server) => new() { Accounts = server, GameData = server, Relay = server };

    /// <summary>Passwords and tokens may travel encrypted, or within this machine.</summary>
    public static bool IsSafe(Uri address) =>
        address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback);

    public ServerAddresses MovedTo(Uri server) => this with { Accounts = server, GameData = server, Relay = server };

    private static Uri AsBase(Uri address) => address.AbsolutePath.EndsWith('/') ? address : new Uri($"{address}/");
}
