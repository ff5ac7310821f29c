/*
 * Checks which reports of ranked matches the server believes, and that a believed one counts once.
 * Tables plays the relay's part: a test lets players meet, starts a match with given seats, and
 * then posts reports to the rating and filing handlers through Accepted or Refused. Refusals fall
 * into 401 without a login, 403 for someone who did not sit in the match, and 422 for a report
 * whose content breaks the rules. For the last kind, helpers near the end alter the recorded
 * rounds in one respect, changing the list they are given and returning it.
 */
using System.Text.Json.Nodes;
using Varlo.Rooms.Protocol;

namespace Varlo.Server.Tests.Matches;

/// <summary>Ranked matches that start at the relay and are reported to the handlers, late, again, or falsely.</summary>
public sealed class SittingTests : IDisposable
{
    private const string Rating = "modify_level.php";
    private const string Report = "save_game.php";
    private const string RematchId = "13411239999";

    private readonly Tables tables = new();
    private readonly string[] tokens;

    /// <summary>
    /// The accounts are expected to get the ids 11 to 18 in this order, so tokens[4] belongs to
    /// player 15, who takes the part of the stranger.
    /// </summary>
    public SittingTests() => tokens = [.. "ABCDEFGH".Select(name => Server.Backend.Enrol($"{name}", "secret"))];

    private TestBackend Server => tables.Server;

    [Fact]
    public void A_late_result_counts_once_after_every_player_sat_at_another_table_with_other_people()
    {
        var first = tables.Meet("Table_a", "11", "12", "13", "14");
        tables.Start(first[0]);
        // The name of the sitting must be read from what the relay told a player at the start; it
        // is used further down, when that table is long empty.
        var sitting = tables.Told(first[2]).Single().Sitting;
        first.ForEach(seat => tables.Ask(seat, new Leave()));

        var others = tables.Meet("Table_b", "15", "16");
        tables.Enter(first[0], "Table_b");
        tables.Enter(first[1], "Table_b");
        // Players 11 and 12 now sit in a newer match with other people, so their latest table no
        // longer leads to the match reported below.
        tables.Start(others[0], RematchId, "15,11,16,12");
        var more = tables.Meet("Table_c", "17", "18");
        tables.Enter(first[2], "Table_c");
        tables.Enter(first[3], "Table_c");
        tables.Start(more[0], "13411238888", "17,13,18,14");

        var rated = Accepted(Rating, Reports.Match(sitting: sitting), tokens[0]);
        Accepted(Report, Reports.Match(sitting: sitting), tokens[0]);

        // An app that does not name the sitting is answered by the match's id, as the first was.
        Assert.Equal(rated, Accepted(Rating, Reports.Match(), tokens[3]));
        Accepted(Report, Reports.Match(), tokens[3]);
        Assert.Contains("[130,85,130,85]", rated);
        // The match was sent for rating twice, but 30 points were added once.
        Assert.Equal("130", $"{Server.Account("token", token: tokens[0])["points"]}");
        Assert.Single(Server.Get("replay_matches.php", ("action", "get"), ("player_id", "11")).AsArray());
    }

    [Fact]
    public void The_same_four_at_a_new_table_that_is_no_rematch_have_each_match_rated_once()
    {
        var first = tables.Meet("Table_a", "11", "12", "13", "14");
        tables.Start(first[0]);
        first.ForEach(seat => tables.Ask(seat, new Leave()));
        first.ForEach(seat => tables.Enter(seat, "Table_b"));
        tables.Start(first[0], RematchId);

        // The later match is reported first and rated from 100 points each. The earlier one then
        // starts from its outcome: 85 plus 30 and 130 less 15 give 115 for everyone.
        var second = Accepted(Rating, Reports.Match(id: RematchId, seed: Reports.Team2Wins), tokens[1]);
        var late = Accepted(Rating, Reports.Match(), tokens[2]);
        Accepted(Report, Reports.Match(id: RematchId, seed: Reports.Team2Wins), tokens[0]);
        Accepted(Report, Reports.Match(), tokens[0]);

        // The points have moved since, so an equal reply means that the first answer is repeated
        // and not worked out anew.
        Assert.Equal(second, Accepted(Rating, Reports.Match(id: RematchId, seed: Reports.Team2Wins), tokens[3]));
        Assert.Equal(late, Accepted(Rating, Reports.Match(), tokens[3]));
        Assert.Contains("[85,130,85,130]", second);
        Assert.Contains("[115,115,115,115]", late);
        var rows = Server.Get("replay_matches.php", ("action", "get"), ("player_id", "11")).AsArray();
        // The rematch was filed first and still heads the list, so the order does not come from
        // the order of filing.
        Assert.Equal([RematchId, Reports.MatchId], rows.Select(row => $"{row!["M"]}"));
    }

    [Fact]
    public void A_result_that_comes_after_a_restart_of_the_server_is_rated_and_filed_once()
    {
        var home = Directory.CreateTempSubdirectory("varlo-").FullName;
        try
        {
            string[] players;
            // The block disposes of the first server before another opens the same home. Only the
            // tokens are carried over in memory.
            using (var before = new Tables(home))
            {
                players = [.. "ABCD".Select(name => before.Server.Backend.Enrol($"{name}", "secret"))];
                before.Start(before.Meet("Table_a", "11", "12", "13", "14")[0]);
            }

            string rated;
            // This server has no relay and saw no start. It can accept the report only from what
            // the first one left in the home directory.
            using (var after = new TestBackend(home: home))
            {
                rated = after.Ask(Rating, Reports.Match(), players[2]).Text;
                Assert.Equal(200, after.Ask(Report, Reports.Match(), players[2]).Status);
            }

            // A third server must repeat the answer of the second, so the rating and its reply
            // have to be on disk as well.
            using var again = new TestBackend(home: home);
            Assert.Equal(rated, again.Ask(Rating, Reports.Match(), players[0]).Text);
            Assert.Equal(200, again.Ask(Report, Reports.Match(), players[1]).Status);
            Assert.Contains("[130,85,130,85]", rated);
            Assert.Equal("130", $"{again.Account("token", token: players[0])["points"]}");
            Assert.Single(again.Get("replay_matches.php", ("action", "get"), ("player_id", "13")).AsArray());
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void A_repeat_after_nine_rematches_played_gets_its_first_answer_and_moves_nothing()
    {
        var seats = tables.Meet("Table_a", "11", "12", "13", "14");
        tables.Start(seats[0]);
        var first = Accepted(Rating, Reports.Match(), tokens[0]);
        for (var rematch = 1; rematch <= 9; rematch++)
        {
            var id = $"{long.Parse(RematchId) + rematch}";
            // The votes come before the start, as the same four stay at the table and a new match
            // there needs a rematch.
            tables.Vote([.. seats]);
            tables.Start(seats[0], id);
            Accepted(Rating, Reports.Match(id: id), tokens[rematch % 4]);
            Accepted(Report, Reports.Match(id: id), tokens[rematch % 4]);
        }

        // The points are read before the repeat to compare with afterwards, since nine further
        // matches have moved them.
        var points = $"{Server.Account("token", token: tokens[0])["points"]}";
        Assert.Equal(first, Accepted(Rating, Reports.Match(), tokens[1]));
        Accepted(Report, Reports.Match(), tokens[1]);
        Assert.Equal(points, $"{Server.Account("token", token: tokens[0])["points"]}");
        // The first match and nine rematches make ten rows; the repeated report adds none.
        Assert.Equal(10, Server.Get("replay_matches.php", ("action", "get"), ("player_id", "12")).AsArray().Count);
    }

    [Fact]
    public void A_member_who_entered_after_the_start_may_not_report_the_match()
    {
        var seats = tables.Meet("Table_a", "11", "12", "13");
        // Seat 4 goes to id 9 because only three players are present. Player 14 enters once the
        // match is under way.
        tables.Start(seats[0], seats: "11,12,13,9");
        tables.Meet("Table_a", "14");

        // The late member is refused both when claiming a seat in the match and when naming the
        // true seats, while player 11 is accepted with the latter.
        Refused(403, Reports.Match(), tokens[3]);
        Refused(403, Reports.Match("11,12,13,9"), tokens[3]);
        Accepted(Rating, Reports.Match("11,12,13,9"), tokens[0]);
    }

    [Fact]
    public void A_room_whose_first_member_chose_no_bound_still_seats_four_and_its_stranger_reports_no_invented_match()
    {
        var stranger = tables.Connect("15");
        tables.Ask(stranger, new JoinOrCreate("Table_a", new(MaxPlayers: 0, PlayerTtlMs: 0)));
        var four = tables.Meet("Table_a", "11", "12", "13", "14");
        // The stranger already holds one place, so only three of the next four get in, although
        // the room was asked for with a bound of 0.
        Assert.Equal(3, four.Count(tables.HasJoined));

        tables.Start(stranger, seats: "15,11,12,13");
        // The report has no rounds and the most extreme totals an int can hold, whose difference
        // would overflow it.
        var invented = Reports.Told([], "15,11,12,13").WithResult(int.MaxValue, int.MinValue);
        // Player 15 did sit in this match, so the answer is 422 for the content and not 403 for
        // the person.
        Refused(422, invented, tokens[4]);
        Assert.Equal("100", $"{Server.Account("token", token: tokens[4])["points"]}");
    }

    [Theory]
    [InlineData("no rounds")]
    [InlineData("a result that is not the rounds' sum")]
    [InlineData("a match that is not over")]
    [InlineData("a round after the match was over")]
    [InlineData("a card that its seat does not hold")]
    [InlineData("a round result that its tricks do not give")]
    [InlineData("a deal that lacks a card")]
    [InlineData("a wish beyond any number")]
    [InlineData("a Dragon's trick given to its own team")]
    [InlineData("a Dragon's trick given to nobody")]
    [InlineData("a caller first out who went out second")]
    [InlineData("a first trick led by a seat without the Mahjong")]
    public void A_report_that_breaks_the_rules_counts_for_nothing(string fault)
    {
        var seats = tables.Meet("Table_a", "11", "12", "13", "14");
        tables.Start(seats[0]);
        var rounds = Reports.Rounds();
        // Each case breaks one rule. The last arm serves the deal that lacks a card, and would
        // also catch a misspelt case name.
        var body = fault switch
        {
            "no rounds" => Reports.Told([]),
            "a result that is not the rounds' sum" => Reports.Match().WithResult(1060, 650),
            "a match that is not over" => Reports.Told(rounds[..^1]),
            "a round after the match was over" => Reports.Told([.. rounds, Renumbered(Reports.Rounds(seed: 3)[0], rounds.Count + 1)]),
            "a card that its seat does not hold" => Reports.Told(Swapped(rounds)),
            "a round result that its tricks do not give" => Reports.Told(Rescored(rounds)),
            "a wish beyond any number" => Reports.Told(Wished(rounds, "99999999999")),
            "a Dragon's trick given to its own team" => Reports.Told(Kept(rounds, toPartner: true)),
            "a Dragon's trick given to nobody" => Reports.Told(Kept(rounds, toPartner: false)),
            "a first trick led by a seat without the Mahjong" => Reports.Told(Led(rounds)),
            "a caller first out who went out second" => Reports.Told(Overtaken(Reports.Rounds(Reports.Team2Wins))),
            _ => Reports.Told(Dealt(rounds)),
        };

        Refused(422, body, tokens[0]);
        Refused(422, body, tokens[0], Report);
        Assert.Equal("100", $"{Server.Account("token", token: tokens[0])["points"]}");
        // A true report from another player still counts, so the refused ones have not used up the
        // match.
        Accepted(Rating, Reports.Match(), tokens[1]);
    }

    [Fact]
    public void A_report_without_a_login_or_from_nobody_of_its_sitting_is_turned_away_before_its_rounds_are_checked()
    {
        var seats = tables.Meet("Table_a", "11", "12", "13", "14");
        tables.Start(seats[0]);
        // These rounds would give 422 if they were checked, so a 401 or 403 shows that the login
        // and the seat are looked at first. The last call proves that the report is indeed broken.
        var broken = Reports.Told(Rescored(Reports.Rounds()));

        Refused(401, broken, "");
        Refused(401, broken, "", Report);
        Refused(403, broken, tokens[4]);
        Refused(403, broken, tokens[4], Report);
        Refused(422, broken, tokens[0]);
    }

    [Fact]
    public void Rematch_votes_with_nothing_played_give_no_match_to_rate()
    {
        var seats = tables.Meet("Table_a", "11", "12");
        tables.Start(seats[0], seats: "11,12,9,10");
        // Each vote is followed by a report under a new id. The 403 shows that votes alone open no
        // further match when none was played.
        for (var vote = 1; vote <= 6; vote++)
        {
            tables.Vote([.. seats]);
            var id = $"{long.Parse(RematchId) + vote}";
            Refused(403, Reports.Match("11,12,9,10", id), tokens[0]);
        }

        // The match that did start is known, so its report gets past the check of the person and
        // fails for having no rounds.
        Refused(422, Reports.Told([], "11,12,9,10"), tokens[0]);
        Assert.Equal("100", $"{Server.Account("token", token: tokens[0])["points"]}");
    }

    public void Dispose() => tables.Dispose();

    /// <summary>
    /// Gives the extra round the number that follows the last one, so that its coming after the end
    /// is the fault and not a gap in the numbering.
    /// </summary>
    private static Varlo.Rules.RoundInfo Renumbered(Varlo.Rules.RoundInfo round, int number)
    {
        round.RoundNumber = number;
        return round;
    }

    // The first trick's first play takes a card of another seat's hand.
    private static List<Varlo.Rules.RoundInfo> Swapped(List<Varlo.Rules.RoundInfo> rounds)
    {
        var round = rounds[0];
        var parts = round.TricksHistory[0].Split('|');
        // The second field begins with the digit of the leading seat. Seats count from 1 and hands
        // from 0, so StartCards[seat % 4] is the next seat's hand: seat 1 reads index 1, and seat
        // 4 wraps round to index 0.
        var seat = ((parts[1][0] - '1') % 4) + 1;
        var plays = parts[2];
        // A play of several cards opens with a bracket, which must stay in place, so the card
        // after it is the one replaced.
        var at = plays[0] == '[' ? 1 : 0;
        // Choosing a card that is not in the trick yet avoids showing the same card twice in it.
        var taken = round.StartCards[seat % 4].First(card => !plays.Contains(card));
        parts[2] = plays[..at] + taken + plays[(at + 1)..];
        round.TricksHistory[0] = string.Join('|', parts);
        return rounds;
    }

    // Ten points move from one team to the other in a round and in the match.
    private static List<Varlo.Rules.RoundInfo> Rescored(List<Varlo.Rules.RoundInfo> rounds)
    {
        // The sum of both teams' points stays the same, so the fault shows only when the tricks
        // are counted. A round of 60 to 40 would be told as 70 to 30.
        rounds[0].RoundResult = [rounds[0].RoundResult[0] + 10, rounds[0].RoundResult[1] - 10];
        return rounds;
    }

    // The first play of the round that carries a note has it replaced.
    private static List<Varlo.Rules.RoundInfo> Wished(List<Varlo.Rules.RoundInfo> rounds, string note)
    {
        // The pairs keep the index of the line, which is needed to write it back. First throws if
        // no trick carries a note, so the test cannot pass without a change.
        var (round, at) = rounds.SelectMany(round => round.TricksHistory.Select((line, at) => (round, at)))
            .First(trick => trick.round.TricksHistory[trick.at].Contains('(', StringComparison.Ordinal));
        var line = round.TricksHistory[at];
        var open = line.IndexOf('(', StringComparison.Ordinal);
        // Only the text between the brackets is replaced. The number used, 99999999999, is larger
        // than an int can hold.
        round.TricksHistory[at] = line[..(open + 1)] + note + line[line.IndexOf(')', open)..];
        return rounds;
    }

    // The first Dragon's trick that went to an opponent who went out goes to the partner instead, or its note is
    // left out and its seat keeps it; the round's result and the match's say so, as a changed game would tell them.
    private static List<Varlo.Rules.RoundInfo> Kept(List<Varlo.Rules.RoundInfo> rounds, bool toPartner)
    {
        static bool IsOut(Varlo.Rules.RoundInfo round, int seat) => round.Rank[seat - 1] != Varlo.Rules.VarloRound.StillPlaying;
        // Partners sit two seats apart: seat 1 gives 3, and seat 4 gives (5 % 4) + 1 = 2.
        static int PartnerOf(int seat) => ((seat + 1) % 4) + 1;

        // Both the told recipient and the seat that is to keep the trick must have gone out. The
        // code below relies on this when it moves the trick's points straight from one team to the
        // other.
        var (round, at) = rounds.SelectMany(round => round.TricksHistory.Select((line, at) => (round, at)))
            .First(trick => Varlo.Rules.TrickLine.Parse(trick.round.TricksHistory[trick.at])[^1] is { DragonRecipient: > 0 } last
                && IsOut(trick.round, last.DragonRecipient)
                && IsOut(trick.round, toPartner ? PartnerOf(last.Seat) : last.Seat));
        var line = round.TricksHistory[at];
        var plays = Varlo.Rules.TrickLine.Parse(line);
        var giver = plays[^1].Seat;
        // The recipient is noted on the last play, hence the last bracket; an earlier one may hold
        // the note of another play. The end is set just past the closing bracket, so that the note
        // can be cut out whole.
        var open = line.LastIndexOf('(');
        var close = line.IndexOf(')', open) + 1;
        // For a trick won by seat 1 and given to seat 2, the note "(2)" becomes "(3)" or
        // disappears.
        round.TricksHistory[at] = toPartner
            ? $"{line[..(open + 1)]}{PartnerOf(giver)}{line[(close - 1)..]}"
            : $"{line[..open]}{line[close..]}";
        var points = plays.Sum(play => Varlo.Rules.SomeCard.GetCardPoints(play.Cards));
        // Seats 1 and 3 are team index 0, seats 2 and 4 index 1. The giver's team gains what the
        // opponents lose, so the totals agree with the changed trick and only the rule about the
        // Dragon is broken.
        var (keeper, loser) = (giver - 1) % 2 == 0 ? (0, 1) : (1, 0);
        round.RoundResult[keeper] += points;
        round.RoundResult[loser] -= points;
        return rounds;
    }

    // In the second round the second trick, led by a seat that was not dealt the Mahjong, is told as its first.
    private static List<Varlo.Rules.RoundInfo> Led(List<Varlo.Rules.RoundInfo> rounds)
    {
        var tricks = rounds[1].TricksHistory;
        // Guards the premise: if the seat leading the second trick had been dealt the Mahjong, the
        // swap would not give the fault that this case is about.
        Assert.DoesNotContain('b', rounds[1].StartCards[tricks[1].Split('|')[1][0] - '1']);
        (tricks[0], tricks[1]) = (tricks[1], tricks[0]);
        return rounds;
    }

    // In the second round seats 2 and 4 win together, seat 4 going out first; the report has seat 2 out first,
    // with a grand call that this wins, and the points that follow from that.
    private static List<Varlo.Rules.RoundInfo> Overtaken(List<Varlo.Rules.RoundInfo> rounds)
    {
        var round = rounds[1];
        // Rank holds the place of each seat in seat order, so seat 4 was first and seat 2 second.
        // These checks stop the test if the recorded match changes and no longer fits.
        Assert.Equal([4, 2, 4, 1], round.Rank);
        Assert.Equal([0, 200], round.RoundResult);
        round.Rank = [4, 1, 4, 2];
        round.Bet[1] = Varlo.Rules.Bets.GrandVarlo;
        // The double win is worth 200 and the won grand call adds 200. The tricks are left as they
        // were and still show seat 4 going out first, which contradicts the report.
        round.RoundResult = [0, 400];
        return rounds;
    }

    /// <summary>
    /// Takes the first card out of seat 1's hand, so that the deal of the first round is one card
    /// short.
    /// </summary>
    private static List<Varlo.Rules.RoundInfo> Dealt(List<Varlo.Rules.RoundInfo> rounds)
    {
        rounds[0].StartCards[0] = rounds[0].StartCards[0][1..];
        return rounds;
    }

    private string Accepted(string path, JsonObject body, string token)
    {
        var reply = Server.Ask(path, body, token);
        Assert.True(reply.Status == 200, $"{path}: {reply.Status} {reply.Text}");
        return reply.Text;
    }

    /// <summary>
    /// Checks for one exact status, since the tests tell the reasons for a refusal apart by it.
    /// Without a path the report goes to the rating handler.
    /// </summary>
    private void Refused(int status, JsonObject body, string token, string path = Rating)
    {
        var reply = Server.Ask(path, body, token);
        Assert.True(reply.Status == status, $"{path}: {reply.Status} {reply.Text}");
    }
}
