namespace Varlo.Rules;

/// <summary>Since when the computer has played a seat in a round, as the round's log stores it.</summary>
public static class AiStates
{
    public const string None = "none";
    public const string WholeRound = "old";
    public const string BeforeGrandCall = "bGV";
    public const string BeforeExchange = "bEx";
    public const string AfterExchange = "aEx";
    public const string DuringTricks = "new";
}
