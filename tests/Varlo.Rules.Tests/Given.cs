namespace Varlo.Rules.Tests;

internal static class Given
{
    /// <summary>Cards by name, in the order written.</summary>
    public static List<Card> Cards(string names) =>
        [.. names.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(name => CardFunctions.findCardByName(name)!)];

    public static CardDeck Hand(string names) => CardDeck.WithBombs(Cards(names));

    /// <summary>The rank letters of each play, with blanks between the plays.</summary>
    public static string Ranks(IEnumerable<List<Card>> plays) => string.Join(' ', plays.Select(SomeCard.ToSingle));

    /// <summary>A round that has just been reset, with the computer in seat 2.</summary>
    public static VarloRound Round()
    {
        var seats = new Seats();
        seats.Take(Enumerable.Range(1, 4)
            .Select(id => new Player(id, $"Name {id}", isAI: id == 2, bonus: 0, $"{id}00", level: 1)));
        var round = new VarloRound(seats);
        round.Reset();
        return round;
    }
}
