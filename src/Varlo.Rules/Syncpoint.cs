using System.Collections.Frozen;

namespace Varlo.Rules;

/// <summary>A moment of a round at which all seats meet.</summary>
/// <param name="Attributes">Tells repeated points of one kind apart, such as the seat and cards of a draw.</param>
public sealed record Syncpoint(S_Points Point, string Attributes = "")
{
    private const char Separator = '_';

    private static readonly FrozenDictionary<string, S_Points> PointsByName =
        Enum.GetValues<S_Points>().ToFrozenDictionary(point => point.ToString());

    /// <summary>The meeting after a seat's play, pass or bomb.</summary>
    public static Syncpoint AfterPlay(int playerId, IReadOnlyList<Card> cards) =>
        new(S_Points.GetDraw, $"{playerId}{Separator}{cards.Print(readable: true, markBomb: false, sort: true)}");

    /// <summary>
    /// Reads the text form. An unknown name is reported with the reason for a discard and gives the point 0.
    /// </summary>
    public static Syncpoint GetSyncpointFromString(string combined, Action<string> launchDiscardRound)
    {
        var parts = combined.Split(Separator, 2);
        if (!PointsByName.TryGetValue(parts[0], out var point))
            launchDiscardRound("Invalid sync point in combined string.");
        return new Syncpoint(point, parts.Length > 1 ? parts[1] : "");
    }

    /// <summary>
    /// Enters the point in the list of open points, once, unless it is of a kind that is never waited for.
    /// </summary>
    public Syncpoint add(ICollection<Syncpoint> syncpointList)
    {
        if (Point is not (S_Points.resend or S_Points.VarloCalled or S_Points.BombInterrupt or S_Points.DiscardDone)
            && !syncpointList.Contains(this))
        {
            syncpointList.Add(this);
        }

        return this;
    }

    public override string ToString() => Attributes.Length == 0 ? Point.ToString() : $"{Point}{Separator}{Attributes}";
}
