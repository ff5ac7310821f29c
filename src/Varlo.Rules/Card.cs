using System.Text.Json.Serialization;

namespace Varlo.Rules;

/// <summary>One of the 56 cards. Each exists once, so two cards are equal only when they are the same object.</summary>
[JsonConverter(typeof(CardJsonConverter))]
public sealed class Card
{
    internal Card(int offset, char id, char singleChar)
    {
        Offset = offset;
        Id = id;
        SingleChar = singleChar;
        var isSpecial = CardFunctions.specialCards.Contains(singleChar);
        Suit = isSpecial ? NoSuit : (offset - 2) % 4;
        Color = isSpecial ? 'O' : CardFunctions.allColors[Suit];
        Name = (isSpecial ? $"{singleChar}" : $"{Color}{singleChar}").ToLowerInvariant();
        Value = singleChar switch
        {
            'H' => CardValue.Dog,
            'T' => CardValue.Ten,
            'J' => CardValue.Jack,
            'Q' => CardValue.Queen,
            'K' => CardValue.King,
            'A' => CardValue.Ace,
            'P' => CardValue.Phoenix,
            'D' => CardValue.Dragon,
            _ => singleChar - '0',
        };
        CardPoints = singleChar switch
        {
            '5' => 5,
            'T' or 'K' => 10,
            'D' => 25,
            'P' => -25,
            _ => 0,
        };
    }

    public static Card Dragon { get; } = new(0, CardFunctions.dragonId, 'D');
    public static Card Phoenix { get; } = new(1, CardFunctions.phoenixId, 'P');
    public static Card Mahjong { get; } = new(54, CardFunctions.mahjongId, '1');
    public static Card Dog { get; } = new(55, CardFunctions.dogId, 'H');

    /// <summary>Suit and rank letter in lower case ("ra", "bt"); the rank letter alone for a special card.</summary>
    public string Name { get; }

    /// <summary>The rank letter.</summary>
    public char SingleChar { get; }

    /// <summary>The suit letter, or 'O' for a special card.</summary>
    public char Color { get; }

    /// <summary>The one character under which the card is sent, logged and stored.</summary>
    public char Id { get; }

    public int Value { get; }

    public int CardPoints { get; }

    /// <summary>The place in the strongest-first order of all cards.</summary>
    public int Offset { get; }

    public bool IsSpecial => Suit == NoSuit;

    internal const int NoSuit = 4;

    internal int Suit { get; }

    /// <summary>The Mah Jong and the suit cards have a place in a run of values; the other three have none.</summary>
    internal bool IsRanked => Value is >= CardValue.Mahjong and <= CardValue.Ace;

    public override string ToString() => Name;
}
