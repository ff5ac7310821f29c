using System.Globalization;
using Varlo.Platform.Multiplayer;
using Varlo.Rules;

namespace Varlo.Game.Online;

/// <summary>
/// The three ways to seat four players. Each gives them in seat order, or null if somebody is missing.
/// </summary>
public static class Seating
{
    public const int MostComputerSeats = 2;

    private const int ComputerLevel = 5;

    // In the order in which they are added: three people play with the Phoenix.
    private static readonly (string Name, string NetworkId)[] Computers =
        [("[KI] Phoenix", "10"), ("[KI] Dragon", "9")];

    /// <summary>Whether the seat was the computer's from the start, and belongs to no account.</summary>
    public static bool IsComputer(Player player) => Computers.Any(computer => computer.NetworkId == player.NetworkId);

    public static IEnumerable<string> ComputerNames(int count) =>
        Computers.Take(count).Select(computer => computer.Name);

    /// <summary>The people and as many computer players as a table lacks, lowest level first.</summary>
    public static List<Player>? Gather(IReadOnlyList<RoomPlayer> people)
    {
        var empty = Seats.Count - people.Count;
        if (empty is < 0 or > MostComputerSeats)
            return null;

        var humans = people.Select(person =>
            new Player(1, person.NickName, isAI: false, bonus: 0, person.UserID, LevelOf(person)));
        var computers = Computers.Take(empty).Reverse().Select(computer =>
            new Player(1, computer.Name, isAI: true, bonus: 0, computer.NetworkId, ComputerLevel));
        return [.. humans.Concat(computers).OrderBy(player => player.Level)];
    }

    public static List<Player>? AsBefore(List<Player> players, IReadOnlyList<string> networkIds) =>
        Seat([.. networkIds.Select(id => players.Find(player => player.NetworkId == id))]);

    public static List<Player>? WithChosenPartner(List<Player> players, string host, string partner) =>
        SeatPair(
            players,
            players.Find(player => player.PlayerName == host),
            players.Find(player => player.PlayerName == partner));

    /// <summary>The first player gets one of the three others, chosen by a number from 0 to 1.</summary>
    public static List<Player>? WithDrawnPartner(List<Player> players, float chance) =>
        SeatPair(players, players[0], players[chance switch { <= 1f / 3 => 1, <= 2f / 3 => 2, _ => 3 }]);

    private static int LevelOf(RoomPlayer person) =>
        int.TryParse(person.Level, CultureInfo.InvariantCulture, out var level) ? level : 1;

    private static List<Player>? SeatPair(List<Player> players, Player? first, Player? partner)
    {
        var others = players.FindAll(player => player != first && player != partner);
        return Seat([first, others[0], partner, others[1]]);
    }

    private static List<Player>? Seat(Player?[] order)
    {
        var seats = order.OfType<Player>().Distinct().ToList();
        if (order.Length != Seats.Count || seats.Count != Seats.Count)
            return null;

        foreach (var (index, player) in seats.Index())
            player.MoveToSeat(index + 1);
        return seats;
    }
}
