using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>Where one seat stands in the round, in the form in which it is sent.</summary>
/// <param name="currentPlayer">0 while it is nobody's turn.</param>
/// <param name="waitFlags">The names of the raised flags, joined with commas.</param>
public sealed record StateSummary(
    string syncPoint, int currentPlayer, int lastPlayer, string lastDraw, int mahjongRequest, string waitFlags)
{
    /// <summary>The values under the names that a comparison gives them, in its order.</summary>
    public IEnumerable<(string Name, string Value)> Attributes() =>
    [
        ("CurrentPlayerId", $"{currentPlayer}"),
        ("LastPlayerId", $"{lastPlayer}"),
        ("LastDraw", lastDraw),
        ("MahjongRequest", $"{mahjongRequest}"),
        ("SyncPoint", syncPoint),
        ("WaitFlags", waitFlags),
    ];
}

/// <summary>The seats' answers to one comparison.</summary>
public sealed class CurrentState(IReadOnlyList<Player> players)
{
    private readonly StateSummary?[] answers = new StateSummary?[Seats.Count];

    /// <summary>By seat, "x" when no answer is due any more, else "-".</summary>
    public string GotInfo => string.Concat(players.Select(player => IsSettled(player) ? 'x' : '-'));

    public bool IsComplete => players.All(IsSettled);

    public StateSummary? this[Player player] => answers[player.Index];

    public void SetReceived(int playerNr, StateSummary summary) => answers[playerNr] = summary;

    private bool IsSettled(Player player) => player.IsAI || this[player] is not null;
}
