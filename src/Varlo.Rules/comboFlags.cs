/*
 * Numbers its members consecutively, not as bits: or-ing includePhoenix (1) with excludeBomb (2)
 * would give includeBomb (3).
 */
namespace Varlo.Rules;

/// <summary>The switches of the combination searches.</summary>
public enum comboFlags
{
    excludePhoenix = 0,
    includePhoenix = 1,
    excludeBomb = 2,
    includeBomb = 3,
    excludeAces = 4,
    includeAces = 5,
    excludeTwos = 6,
    includeTwos = 7,
    maximalLength = 8,
    exactLength = 9,
}
