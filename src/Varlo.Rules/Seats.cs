namespace Varlo.Rules;

/// <summary>The four seats and two teams of one table. The seats are empty until the table has started.</summary>
public sealed class Seats
{
    public const int Count = 4;

    private Player[] players = [];

    /// <summary>Raised for whoever is seated now, so that listeners need not follow the seating.</summary>
    public event Action<Player>? IsAIChanged;

    /// <inheritdoc cref="IsAIChanged"/>
    public event Action<Player>? NotRespondingChanged;

    /// <summary>In seat order.</summary>
    public IReadOnlyList<Player> Players => players;

    public IReadOnlyList<Team> Teams { get; } = [new Team(1), new Team(2)];

    public bool AreTaken => players.Length > 0;

    /// <summary>The turn passes to the left opponent instead of the right one.</summary>
    public bool PlayClockwise { get; set; }

    /// <summary>The seat with that number, 1 to 4.</summary>
    public Player this[int playerId] => players[playerId - 1];

    /// <summary>An array with the same entry for each seat.</summary>
    public static T[] ForEach<T>(T entry) => [entry, entry, entry, entry];

    public Team GetTeamById(int teamId) => Teams[teamId - 1];

    /// <summary>Seats these players, each at its seat number, in place of any others.</summary>
    public void Take(IEnumerable<Player> newPlayers)
    {
        Player[] seated = [.. newPlayers.OrderBy(player => player.PlayerId)];
        if (!seated.Select(player => player.PlayerId).SequenceEqual(Enumerable.Range(1, Count)))
            throw new ArgumentException("A table needs one player for each of the seats 1 to 4.", nameof(newPlayers));

        foreach (var player in players)
        {
            player.IsAIChanged -= OnIsAIChanged;
            player.NotRespondingChanged -= OnNotRespondingChanged;
            GetTeamById(player.TeamId).Member.Clear();
        }

        players = seated;
        foreach (var player in players)
        {
            player.IsAIChanged += OnIsAIChanged;
            player.NotRespondingChanged += OnNotRespondingChanged;
            GetTeamById(player.TeamId).Member.Add(player);
        }
    }

    private void OnIsAIChanged(Player player) => IsAIChanged?.Invoke(player);

    private void OnNotRespondingChanged(Player player) => NotRespondingChanged?.Invoke(player);
}
