namespace Varlo.Rules;

/// <summary>A seat's call, as it is sent and stored.</summary>
public static class Bets
{
    public const string Unanswered = "?";
    public const string None = " ";
    public const string Varlo = "V";

    /// <summary>The small call, made before the first trick.</summary>
    public const string EarlyVarlo = "EV";

    public const string GrandVarlo = "GV";

    public static bool IsSmall(string? bet) => bet is Varlo or EarlyVarlo;

    /// <summary>What the call wins or loses for a seat that finished at that rank.</summary>
    public static int Result(string? bet, int rank)
    {
        var stake = bet == GrandVarlo ? 200 : IsSmall(bet) ? 100 : 0;
        return rank == 1 ? stake : -stake;
    }
}
