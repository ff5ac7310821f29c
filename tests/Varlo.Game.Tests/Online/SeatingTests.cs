/*
 * Checks the rules that turn the people in a room into four seats, and points into a level,
 * without any app or relay. Players are written as a letter and a level, such as "P7", which
 * Gather turns into room players; Describe writes the seats back as a string, with null for no
 * seating.
 */
using Varlo.Game.Online;
using Varlo.Platform.Multiplayer;
using Varlo.Rooms;
using Varlo.Rules;

namespace Varlo.Game.Tests.Online;

public sealed class SeatingTests
{
    private const string Levels =
        """[{"Level":1,"Min_Punkte":0,"Max_Punkte":999},{"Level":2,"Min_Punkte":1000,"Max_Punkte":2499}]""";

    /// <summary>
    /// The partner sits in seat 3. In the first three cases 0.2, 0.5 and 0.9 draw R, P and S, the
    /// candidates by rising level.
    /// </summary>
    [Theory]
    [InlineData("P7 Q3 R3 S9", 0.2f, "Q P R S")]
    [InlineData("P7 Q3 R3 S9", 0.5f, "Q R P S")]
    [InlineData("P7 Q3 R3 S9", 0.9f, "Q R S P")]
    [InlineData("P7 Qx", 0.2f, "Q 10 9 P")] // a level that is no number counts as 1
    [InlineData("P7 Q6 R8", 0.9f, "10 Q R P")]
    public void The_lowest_level_draws_a_partner(string people, float chance, string seats) =>
        Assert.Equal(seats, Describe(Seating.WithDrawnPartner(Gather(people)!, chance)));

    /// <summary>
    /// Refused are an unknown id, a player named twice, and fewer than four seats.
    /// </summary>
    [Theory]
    [InlineData("S_10_P_Q", "S 10 P Q")]
    [InlineData("S_X_P_Q", null)]
    [InlineData("S_S_P_Q", null)]
    [InlineData("S_P_Q", null)]
    public void A_rematch_keeps_the_seats_or_does_not_take_place(string before, string? seats) =>
        Assert.Equal(seats, Describe(Seating.AsBefore(Gather("P1 Q2 S3")!, before.Split('_'))));

    [Fact]
    public void Nobody_is_seated_alone_or_with_themselves()
    {
        Assert.Null(Gather("P1"));
        Assert.Null(Seating.WithChosenPartner(Gather("P1 Q1")!, "P", "P"));
    }

    /// <summary>
    /// A level ends just before the next begins: 999 points are level 1, 1000 are level 2.
    /// </summary>
    [Theory]
    [InlineData(Levels, 999, 1, 0, 1000)]
    [InlineData(Levels, 1000, 2, 1000, 2500)]
    [InlineData(Levels, 4499, 3, 2500, 4500)] // beyond the table, a level is 2000 points
    [InlineData(Levels, 4500, 4, 4500, 6500)]
    [InlineData("", 10, 1, 0, 2000)]
    public void Points_lie_in_a_level(string table, int points, int level, int start, int next) =>
        Assert.Equal(new LevelSpan(level, start, next), LevelSpan.getlevel(points, table));

    private static List<Player>? Gather(string people) =>
        Seating.Gather([.. people.Split(' ').Select(person => new RoomPlayer(1, new Identity(person[..1], person[..1], person[1..])))]);

    /// <summary>
    /// Single throws if a seat number is missing or taken twice.
    /// </summary>
    private static string? Describe(List<Player>? seats) =>
        seats is null ? null : string.Join(' ', Enumerable.Range(1, Seats.Count).Select(id => seats.Single(player => player.PlayerId == id).NetworkId));
}
