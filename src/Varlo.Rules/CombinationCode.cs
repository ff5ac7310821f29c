using System.Globalization;

namespace Varlo.Rules;

/// <summary>
/// The texts that name the kind of a combination: a letter or digit, then its length where that varies.
/// </summary>
public static class CombinationCode
{
    /// <summary>The code of a trick that nobody has led yet.</summary>
    public const string NoLead = " ";

    public const string Single = "1";
    public const string Dog = "D";
    public const string Pair = "2";
    public const string Triple = "3";
    public const string FullHouse = "F";
    public const string FourOfAKind = "B4";
    public const string Invalid = "I";

    public const char StairKind = 'T';
    public const char StraightKind = 'S';
    public const char BombKind = 'B';

    public const int ShortestStraight = 5;
    public const int ShortestStair = 2;

    private static readonly string[] Stairs = Numbered(StairKind);
    private static readonly string[] Straights = Numbered(StraightKind);
    private static readonly string[] Bombs = Numbered(BombKind);

    public static string Stair(int pairs) => Stairs[pairs];

    public static string Straight(int cards) => Straights[cards];

    public static string Bomb(int cards) => Bombs[cards];

    public static bool IsBomb(string code) => code.StartsWith(BombKind);

    /// <summary>The number after the kind, or 0 when there is none.</summary>
    public static int LengthOf(string code) =>
        code.Length > 1 ? int.Parse(code.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture) : 0;

    private static string[] Numbered(char kind) =>
        [.. Enumerable.Range(0, CardValue.Ace + 1).Select(length => FormattableString.Invariant($"{kind}{length}"))];
}
