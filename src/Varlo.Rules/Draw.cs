namespace Varlo.Rules;

/// <summary>The last move that arrived from any seat.</summary>
public sealed class Draw
{
    /// <summary>The seat that made it, or 0.</summary>
    public int PlayerId { get; set; }

    /// <summary>Empty for a pass.</summary>
    public List<Card> PlayedCards { get; set; } = [];

    /// <summary>It was a bomb played out of turn.</summary>
    public bool BombInterrupt { get; set; }

    public void Reset() => CurrentDraw(0, [], isBomb: false);

    public void CurrentDraw(int playerId, List<Card> draw, bool isBomb) =>
        (PlayerId, PlayedCards, BombInterrupt) = (playerId, draw, isBomb);
}
