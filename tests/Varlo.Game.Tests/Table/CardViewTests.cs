/*
 * Checks where cards and signs lie on the table and whether they can be read. The first tests ask
 * TableGeometry for positions alone; most others build a TestScreen, deal or lay cards given by
 * short names, and inspect the nodes. Box and Index turn nodes into rectangles on the screen, so
 * that covering becomes a question of overlap and depth. Only the plate with the play to beat is
 * judged by its pixels, which Pixels collects. AssertEachPlayShows lays a whole series of plays
 * and repeats the checks after each one.
 */
using System.Drawing;
using System.Numerics;
using SkiaSharp;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Game.Table;
using Varlo.Rules;
using static Varlo.Game.Tests.Table.TestScreen;

namespace Varlo.Game.Tests.Table;

public sealed class CardViewTests
{
    /// <summary>
    /// The expected numbers in the next test hold for this screen size and usable area only.
    /// </summary>
    private static readonly TableGeometry Phone =
        new(DeviceInfo.initalize(new SizeF(1080, 2400), new RectangleF(0, 0, 1080, 2300)));

    /// <summary>
    /// First is the place of the first card. At the bottom a single card lies at x 500, the middle
    /// of the seat. With 14 cards the first lies 365.625 further left, which is half of 13 gaps of
    /// 56.25.
    /// </summary>
    [Theory]
    [InlineData(TablePosition.Bottom, 14, 134.375, 294.75)]
    [InlineData(TablePosition.Bottom, 1, 500, 294.75)]
    [InlineData(TablePosition.Left, 14, 36.05, 1400.458)]
    [InlineData(TablePosition.Top, 11, 857.955, 1774.917)]
    [InlineData(TablePosition.Right, 3, 963.95, 963.242)]
    public void A_fan_is_centred_on_its_seat(TablePosition seat, int cards, float x, float y) =>
        AssertNear(new Vector2(x, y), Phone.Hand(seat, cards).First);

    /// <summary>The game's own screen, on which the signs in the middle leave the side seats less room.</summary>
    [Theory]
    [InlineData(false, 56.671875)]
    [InlineData(true, 0)]
    public void A_second_play_lies_nearer_the_centre_and_unless_it_is_a_bomb_further_along(bool isBomb, float along)
    {
        // The two plays differ only in level and isBomb, so subtracting leaves the shift alone.
        // For the left seat, nearer the centre means a larger x, and further along means a smaller
        // y.
        var game = new TableGeometry(DeviceInfo.initalize());
        AssertNear(
            new Vector2(34.875f, -along),
            game.Play(TablePosition.Left, 4, 1, level: 1, isBomb).First - game.Play(TablePosition.Left, 4, 1).First);
    }

    [Fact]
    public void A_card_ends_where_it_was_sent_last()
    {
        using var table = new TestScreen("r2 b9 sa");
        var nine = table.Screen.Cards[Cards("b9")[0]];
        // Two orders send the nine to different places, and a third follows while it is still on
        // its way.
        table.Screen.Layout.CollapseHandCards(1, Cards("b9 sa"), 400, sort: true);
        table.Screen.Layout.CollapseHandCards(1, Cards("r2 b9"), 2000, sort: true);
        table.App.Run(100);
        // A card on the move must not be hit.
        Assert.False(nine.Hittable);

        table.Screen.Layout.CollapseHandCards(1, Cards("b9"), 0, sort: true);
        // Running for 3000 outlasts both the 400 and the 2000 above, so an earlier order that
        // still had a hold on the card would show. Alone in the hand, the nine belongs at x 500.
        table.App.Run(3000);

        Assert.Equal((500, true), (nine.X, nine.Hittable));
    }

    [Fact]
    public void Another_player_s_ring_drains_until_the_turn_moves_on()
    {
        using var table = new TestScreen("r2", online: true);
        var (own, left) = (table.Screen.View.Seats[0].Ring, table.Screen.View.Seats[1].Ring);
        table.Trick("s8");
        table.Screen.Rings.MarkActivePlayer(table.Table.players[1]);
        // Half the ring is gone after 25 seconds.
        table.App.Run(25_000);
        Assert.Equal(0.5, left.Amount, 0.01);

        // As the turn moves on, the left ring must empty at once rather than drain further, and
        // the player's own ring is still full five seconds later.
        table.Screen.Rings.MarkActivePlayer(table.Table.me);
        table.App.Run(5000);

        Assert.Equal((0, 1), (left.Amount, own.Amount));
    }

    [Fact]
    public void A_pass_is_shown_until_somebody_plays_higher_and_the_beaten_cards_step_back()
    {
        using var table = new TestScreen("r2");
        var (trick, left, partner) = (table.Table.Trick, table.Table.players[1], table.Table.players[2]);
        table.Trick("s8", turn: 3);
        table.Screen.Layout.ArrangeDrawOnTable(left, Cards("s8"), 0, 1);
        table.App.Run(100);
        // The turn goes from seat 3 to seat 4 without a play, which is what makes seat 3 count as
        // having passed. Seats are numbered from 1 but players are indexed from 0, so the sign
        // expected is the third. The runs in between let the screen follow the trick.
        trick.CurrentPlayer = table.Table.players[3];
        table.App.Run(100);
        Assert.Equal([false, false, true, false], table.Screen.View.Seats.Select(seat => seat.Passed.Visible));

        // Seat 4 plays higher, so the pass of seat 3 no longer stands, and its sign has to go
        // while the eight is marked as beaten.
        trick.Overtrump(4, Cards("sk"));
        table.Screen.Layout.ArrangeDrawOnTable(trick.Owner!, Cards("sk"), 0, 1);
        trick.CurrentPlayer = partner;
        table.App.Run(100);

        Assert.DoesNotContain(table.Screen.View.Seats, seat => seat.Passed.Visible);
        Assert.Equal([true, false], Cards("s8 sk").Select(card => table.Screen.Cards[card].IsBeaten));
    }

    [Theory]
    [InlineData("2:r5 4:d")] // the Dragon on a single
    [InlineData("4:r5 1:rk 4:d")] // the right opponent's second card
    [InlineData("4:r3,g3 2:r7,g7 4:rq,gq 2:rk,gk 4:ra,ga")]
    [InlineData("3:r4 4:r5 1:r6 2:r7 3:r8 4:r9 1:rt 2:rj 3:rq 4:rk 1:ra 2:d")]
    [InlineData("2:r3,r4,r5,r6,r7,r8,r9,rt 4:g3,g4,g5,g6,g7,g8,g9,gt,gj")]
    public void The_play_to_beat_can_be_read_over_any_trick(string plays)
    {
        using var table = new TestScreen("g2");
        // Each play is a seat, a colon and its cards: "4:r3,g3" lays r3 and g3 for seat 4.
        foreach (var play in plays.Split(' '))
            table.Lay(play[0] - '0', play[2..].Replace(',', ' '));
        var plate = table.Screen.View.SelfAndDescendants().Single(node => node.Name == "ToBeat");
        var withCards = Pixels(table, plate);

        // The second picture differs from the first only by the missing cards, so the difference
        // in each channel is what the cards add to the plate.
        table.Screen.View.CardLayer.Visible = false;

        // Through the plate's own translucency a card may tint it, but never cover it.
        Assert.InRange(withCards.Zip(Pixels(table, plate), (one, other) => Math.Abs(one - other)).Max(), 0, 48);
    }

    [Theory]
    [InlineData(TablePosition.Bottom)]
    [InlineData(TablePosition.Left)]
    [InlineData(TablePosition.Top)]
    [InlineData(TablePosition.Right)]
    public void Every_play_lies_on_the_screen_clear_of_the_hands_plates_and_signs_with_each_index_showing(
        TablePosition seat)
    {
        var hand = Cards("1 r2 g3 b4 s5 r6 g7 b8 s9 rt gj bq sk ra");
        // Tries every length from 1 to 14. Cards that do not fill a last play are left out: length
        // 3 gives four plays and leaves two cards over.
        for (var length = 1; length <= hand.Count; length++)
        {
            // A seat holds fourteen cards, and of the sixteen rising singles that a trick can hold it plays every other.
            var plays = hand.Chunk(length).Take(Math.Min(hand.Count / length, 8)).ToList();
            AssertEachPlayShows(seat, plays);
        }
    }

    [Theory]
    [InlineData("1|r2 r3 r4 r5 r6 r7 r8 r9 rt rj rq rk ra")] // the longest bomb, over the seat's own lead
    [InlineData("r2|r5 g5 b5 s5|r9 g9 b9 s9|bt bj bq bk ba")]
    public void Bombs_pile_towards_the_middle_and_stay_clear_of_the_hands_plates_and_signs(string plays)
    {
        // The bars separate plays, which are laid in this order at rising levels, so a bomb always
        // has something beneath it.
        foreach (var seat in Enum.GetValues<TablePosition>())
            AssertEachPlayShows(seat, [.. plays.Split('|').Select(play => Cards(play).ToArray())]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_notice_that_a_seat_has_finished_leaves_the_partner_s_open_cards_readable_and_the_head_bar_clear(
        int language)
    {
        using var table = new TestScreen("", language: language);
        table.Table.PlayWithOpenCards = true;
        // Seat 3 is the partner at the top, and a full hand makes the widest fan that a notice has
        // to avoid.
        table.Deal(3, "1 r2 g3 b4 s5 r6 g7 b8 s9 rt gj bq sk ra");
        var partners = table.Screen.View.CardLayer.Children.OfType<SwapCard>()
            .Where(card => card.Tag == CardTags.Hand(TablePosition.Top)).ToList();
        var bar = table.Screen.View.Head.Children.Select(Box).ToList();
        string[][] notices =
            [[Tips.YouFinish], [Tips.PlayerFinishs, Tips.LeftOpponent], [Tips.PlayerFinishs, Tips.RightOpponent]];
        foreach (var notice in notices)
        {
            // The first entry is the text to show, and the rest fill in whom it is about.
            table.Screen.Tooltips.Show(notice[0], notice[1..]);
            var box = Box(table.Screen.View.Tooltip);
            // Only the corner with rank and suit has to stay clear; a notice may lie over the rest
            // of a card.
            Assert.DoesNotContain(partners, card => box.IntersectsWith(Index(card)));
            Assert.DoesNotContain(bar, box.IntersectsWith);
        }
    }

    /// <summary>
    /// The value of the trick settles what the cards leave open. A lone "p" is read as 9½ at value
    /// 9 but by its name at value 1, and in "p rj gq bk sa" the value 10 shows that it fills the
    /// low end of the straight.
    /// </summary>
    [Theory]
    [InlineData("p", 9, "Single card", "9½")]
    [InlineData("p", 1, "Single card", "Phoenix")]
    [InlineData("p rt", 10, "Pair", "10 10")]
    [InlineData("ra ga r4 g4 b4", 4, "Full house", "4 4 4")]
    [InlineData("r9 g9 p rt rj gj", 9, "3 pairs in a row", "9 – J")]
    [InlineData("p rj gq bk sa", 10, "5-card straight", "10 – A")]
    [InlineData("r2 r3 r4 r5 r6 r7", 2, "Bomb", "2 – 7")]
    public void The_play_to_beat_is_put_into_words(string play, int trickValue, string kind, string values)
    {
        using var app = new TestApp();
        app.Device.Texts.Select(TestApp.English);
        Assert.Equal(new PlayName(kind, values), PlayName.Of(Cards(play), trickValue, app.Device.Texts));
    }

    /// <summary>The colour channels inside the node's border, between its rounded corners, as the window shows them.</summary>
    private static List<int> Pixels(TestScreen table, Node node)
    {
        var viewport = new Viewport(540, 960);
        using var image = Snapshot.Take(table.App.Device.Stage, viewport);
        using var bitmap = SKBitmap.FromImage(image);
        // Leaves out two hairlines at the sides and the corner radius above and below, so that
        // neither the border nor what shows behind the round corners counts.
        var inner = node.Size / 2 - new Vector2(2 * Theme.Hairline, Theme.Radius);
        // The vertical direction may turn over on the way to pixels, so the loops order the two
        // corners themselves.
        var (from, to) = (viewport.ToPixel(node.ToScreen(-inner)), viewport.ToPixel(node.ToScreen(inner)));
        List<int> channels = [];
        for (var x = (int)MathF.Min(from.X, to.X); x < MathF.Max(from.X, to.X); x++)
        {
            for (var y = (int)MathF.Min(from.Y, to.Y); y < MathF.Max(from.Y, to.Y); y++)
            {
                var pixel = bitmap.GetPixel(x, y);
                // Pixels are added in a fixed order, three channels each, so that two lists of the
                // same node can be compared entry by entry.
                channels.AddRange([pixel.Red, pixel.Green, pixel.Blue]);
            }
        }

        return channels;
    }

    /// <summary>Lays the plays one after the other for one seat, with the other seats' hands full.</summary>
    private static void AssertEachPlayShows(TablePosition seat, List<Card[]> plays)
    {
        var held = plays.SelectMany(play => play).ToList();
        // The cards to be laid are kept out of the other hands, so that no card is needed twice.
        // Zip ends with the three other seats, and cards beyond their hands stay undealt.
        var fans = Enum.GetValues<TablePosition>().Where(other => other != seat)
            .Zip(CardFunctions.allCards.Except(held).Chunk(VarloRound.FullHand));
        using var table = new TestScreen("");
        // Positions count from 0 and seats from 1.
        foreach (var (other, cards) in fans)
            table.Deal((int)other + 1, CardFunctions.toCardNames(cards));
        var plates = table.Screen.View.Seats.Select(view => Box(view.Plate)).ToList();
        var signs = table.Screen.View.Centre.Signs.Children.Select(Box).ToList();
        // The list is taken once, but the tags are read again at each level, so cards join the
        // checks as they are laid.
        var onTable = table.Screen.View.CardLayer.Children.OfType<SwapCard>().ToList();
        for (var level = 0; level < plays.Count; level++)
        {
            var play = plays[level].Select(card => table.Screen.Cards[card]).ToList();
            table.Lay((int)seat + 1, CardFunctions.toCardNames(plays[level]));
            var where = $"{play.Count} cards of {seat} at level {level}";
            // Checks all cards played so far, not just the newest, because a new play may move the
            // earlier ones.
            foreach (var card in onTable.Where(card => card.Tag == CardTags.Played))
            {
                Assert.True(Inside(Index(card), OnScreen), $"The index of {card.Card} of {where} leaves the screen.");
                Assert.False(plates.Exists(Box(card).IntersectsWith), $"{card.Card} of {where} covers a plate.");
            }

            foreach (var card in play)
            {
                // A smaller Z lies nearer the viewer. Only the newest play has to show every
                // index; plays beneath it may be covered.
                var over = onTable.Where(other => other.Z < card.Z && Box(other).IntersectsWith(Index(card)));
                Assert.False(over.Any(), $"The index of {card.Card} of {where} is covered by {string.Join(' ', over)}.");
                Assert.False(
                    signs.Exists(Index(card).IntersectsWith), $"The index of {card.Card} of {where} lies under a sign.");
            }
        }
    }

    private static readonly RectangleF OnScreen = RectangleF.FromLTRB(Screen.Left, 0, Screen.Right, Screen.Height);

    /// <summary>
    /// The union equals the area just when the box adds nothing to it, so touching the edge still
    /// counts as inside.
    /// </summary>
    private static bool Inside(RectangleF box, RectangleF area) => RectangleF.Union(box, area) == area;

    /// <summary>
    /// A node's own coordinates start at its centre, so its corners lie half its size away.
    /// </summary>
    private static RectangleF Box(Node node) => Box(node, -node.Size / 2, node.Size / 2);

    /// <summary>The corner of a face that holds rank and suit.</summary>
    private static RectangleF Index(SwapCard card)
    {
        // Here y grows upwards, so this is the upper left corner, and the index reaches from it to
        // the right and down.
        var corner = new Vector2(-card.Width, card.Height) / 2;
        return Box(card, corner, corner + new Vector2(card.Width, -card.Height) * CardSizeInfo.IndexShare);
    }

    /// <summary>Where a rectangle of the node's own, given by two corners, lies on the screen.</summary>
    private static RectangleF Box(Node node, Vector2 one, Vector2 other)
    {
        // Turned cards and the direction of y can swap the corners. Without sorting, a width or
        // height could come out negative and the overlap checks would miss.
        var (from, to) = (node.ToScreen(one), node.ToScreen(other));
        return RectangleF.FromLTRB(
            MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y), MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y));
    }

    /// <summary>
    /// The expected places are rounded to three decimals, so an exact comparison would fail.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01, $"{actual} is not {expected}.");
}
