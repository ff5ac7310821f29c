namespace Varlo.Rules;

/// <summary>The card values that are not their own digit.</summary>
public static class CardValue
{
    /// <summary>The lowest and the highest value of no cards at all.</summary>
    public const int None = -100;

    public const int Dog = -2;
    public const int Mahjong = 1;
    public const int Ten = 10;
    public const int Jack = 11;
    public const int Queen = 12;
    public const int King = 13;
    public const int Ace = 14;
    public const int Phoenix = 17;
    public const int Dragon = 20;

    /// <summary>A Phoenix that is led alone is beaten by every Two.</summary>
    public const int LonePhoenix = 1;
}
