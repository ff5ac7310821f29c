using Varlo.Server;

namespace Varlo.Simulator.Siege;

/// <param name="Id">The account's user id, as a seat names it.</param>
internal sealed record Player(string Name, string Password, string Token, string Id);

/// <summary>The accounts that the floods and the honest players use, made before the server starts.</summary>
internal sealed class Crowd
{
    public const int Many = 3200;
    private const int HonestPlayers = 16;

    private Crowd(string home)
    {
        using var database = ServerDatabase.Open(home);

        // Passwords that are checked for real cost what they cost a host; the rest only stand for many people.
        var cheap = new Backend(database, new BackendOptions { HashIterations = 1 });
        var real = new Backend(database, new BackendOptions());
        Player Make(Backend backend, string name)
        {
            var password = Path.GetRandomFileName();
            var token = backend.Enrol(name, password);
            return new Player(name, password, token, backend.Identify(token)!.UserID);
        }

        Honest = [.. Enumerable.Range(0, HonestPlayers).Select(number => Make(real, $"honest{number}"))];
        Guesser = Make(real, "stranger");
        Others = [.. Enumerable.Range(0, Many).Select(number => Make(cheap, $"crowd{number}"))];
        Pinger = Make(cheap, "pinger");
        Uploader = Make(cheap, "uploader");
        Reporters = [Make(cheap, "reporter1"), Make(cheap, "reporter2")];
        Leaving = [Make(cheap, "leaving1"), Make(cheap, "leaving2")];
    }

    public IReadOnlyList<Player> Honest { get; }

    /// <summary>One stranger's own account, with its right password.</summary>
    public Player Guesser { get; }

    public IReadOnlyList<Player> Others { get; }

    public Player Pinger { get; }

    public Player Uploader { get; }

    public IReadOnlyList<Player> Reporters { get; }

    /// <summary>Two players whose links outlive their logins: one logs out, one deletes the account.</summary>
    public IReadOnlyList<Player> Leaving { get; }

    public static Crowd Enrol(string home) => new(home);
}
