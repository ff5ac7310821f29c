/*
 * Pins the JSON and text forms of the match, round, player and sync point records. Objects are
 * serialized and their key names joined in order, so a renamed, added or moved property fails a
 * test. The sync point cases cover reading from text, the fallback for unknown text, and which
 * points may enter the list of open ones.
 */
using System.Text.Json;
using static Varlo.Rules.Tests.Given;

namespace Varlo.Rules.Tests;

/// <summary>These forms are stored and sent, so their keys and the order of the keys are fixed.</summary>
public sealed class RecordFormTests
{
    [Theory]
    [InlineData(typeof(Match), "MatchId PointsTeam1 PointsTeam2 PlayerStatistic PlayerNames MyPlayerId RoundLogs")]
    [InlineData(
        typeof(RoundInfo),
        "MatchId RoundNumber First8Cards All14Cards SentExchangeCards ReceivedExchangeCards StartCards "
        + "Category Bet AiState CardPoints RoundResult ExtraPoints Rank Bombs TricksHistory")]
    [InlineData(
        typeof(PlayerStat),
        "PlayerId PlayerName TeamId IsAI NumberOfGames NumberOfGamesWon NumberOfRounds Varlos VarlosWon "
        + "GVarlos GVarlosWon Bombs CardPoints ExtraPoints MatchPoints Doublewins HighCards RoundRanking")]
    public void A_record_keeps_its_keys(Type type, string keys) =>
        Assert.Equal(keys, KeysOf(Activator.CreateInstance(type)));

    [Fact]
    public void A_seat_keeps_its_keys_and_comes_back_with_the_shared_cards()
    {
        var player = Round().Seats[2];
        player.HandCards = Hand("p r2 g2 b2 s2");
        player.NotResponding = true;
        player.SetFlag(Flag.MyDuel);
        var json = JsonSerializer.Serialize(player);
        var copy = JsonSerializer.Deserialize<Player>(json)!;

        Assert.Equal(
            "NetworkId PlayerName PlayerId LeftOpponentId PartnerId RightOpponentId StrongOpponentId Level "
            + "TablePosition TeamId Bonus _isAI IsAbsent IsSlow _notResponding LatestAliveSign "
            + "HandCards UnknownCards NumberOfCards Bet Flags RoundPoints Role Statistic Probability IsAI NotResponding",
            KeysOf(player));
        // Comparing the two texts covers each serialized member at once, including those the key
        // list names without showing their values.
        Assert.Equal(json, JsonSerializer.Serialize(copy));
        // Reading a card must return the shared instance, not an equal copy, so that checks by
        // reference still hold after a round trip.
        Assert.Same(Card.Phoenix, copy.HandCards.Cards[0]);
    }

    /// <summary>
    /// Only the first underscore separates the point from its attributes; later ones belong to the
    /// attributes. Assert.Fail is passed as the discard callback, so any complaint while reading
    /// ends the test.
    /// </summary>
    [Theory]
    [InlineData("RoundReset", S_Points.RoundReset, "")]
    [InlineData("resend_TakeTrick_3_7", S_Points.resend, "TakeTrick_3_7")]
    public void A_sync_point_is_read_back_from_its_text(string text, S_Points point, string attributes)
    {
        var read = Syncpoint.GetSyncpointFromString(text, Assert.Fail);
        Assert.Equal((new Syncpoint(point, attributes), text), (read, read.ToString()));
    }

    /// <summary>
    /// The name must match in case, and a bare number is refused as well, although Enum parsing
    /// alone would accept it. The result is then point 0, with one reason reported.
    /// </summary>
    [Theory]
    [InlineData("getdraw_1")]
    [InlineData("50003")]
    [InlineData("")]
    public void An_unknown_sync_point_discards_the_round(string text)
    {
        List<string> reasons = [];
        Assert.Equal(0, (int)Syncpoint.GetSyncpointFromString(text, reasons.Add).Point);
        Assert.Equal(["Invalid sync point in combined string."], reasons);
    }

    [Fact]
    public void A_sync_point_is_opened_once_and_a_marker_never()
    {
        List<Syncpoint> open = [];
        foreach (var point in new[] { S_Points.GetDraw, S_Points.GetDraw, S_Points.BombInterrupt, S_Points.resend })
            new Syncpoint(point, "1").add(open);
        // The second GetDraw has the same attributes and is dropped as a duplicate, while
        // BombInterrupt and resend never enter the list.
        Assert.Equal([new Syncpoint(S_Points.GetDraw, "1")], open);
    }

    /// <summary>
    /// The parameter is typed as object, so the serializer uses the runtime type and its keys.
    /// </summary>
    private static string KeysOf(object? record) =>
        string.Join(' ', JsonSerializer.SerializeToElement(record).EnumerateObject().Select(member => member.Name));
}
