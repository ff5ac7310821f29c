/*
 * Lists the moments of play to be pictured, each a name with a test on the live table and the
 * screen. Asked builds on AtRest, which lets a moment count only when nothing is moving; the bomb
 * and the round result bypass both, as one must be caught in mid-explosion and the other has a
 * tooltip open. Tour.PlayOn polls the tests while a match runs. The name is also the album's key,
 * so two moments of one name would give a single picture.
 */
using Varlo.Game.Engine;
using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Simulator.Screens;

/// <summary>A moment of play that is worth a picture, and how to know it.</summary>
public sealed record TableMoment(string Name, Func<LiveTable, UserInput, bool> IsNow)
{
    /// <summary>
    /// When several moments hold at once, PlayOn takes the earliest in this list first. A test must
    /// hold again 80 ms after it is first met, so a moment shorter than that is passed over and
    /// stays wanted.
    /// </summary>
    public static IReadOnlyList<TableMoment> All { get; } =
    [
        Asked("first-eight-cards", ButtonSteps.GrandVarlo, (_, _) => true),
        Asked("exchange", ButtonSteps.Exchange, (_, screen) =>
            screen.Cards.TaggedObjectsToList(CardTags.AnySend).Count == 2 && screen.Selection.Cards.Count == 1),
        Asked("lead", ButtonSteps.InitialDraw, (_, screen) =>
            screen.Selection.Cards.Count > 1 && screen.Buttons.Play.Interactable),
        Asked("reply", ButtonSteps.CanDraw, (table, screen) =>
            table.Round.RoundNumber > 1 && table.Round.NumberOfPlayers == Seats.Count && table.Trick.Challenge.Count > 2
            && screen.View.Seats.Any(seat => seat.Call.Visible) && table.Trick.CardsOnTable.Count >= 8
            && table.me.HandCards.Count() > 9 && screen.Buttons.Play is { Tag: ButtonTags.Play, Interactable: true }),
        Asked("no-play", ButtonSteps.NoDraw, (table, _) => table.me.HandCards.Count() > 5),
        Asked("wish", ButtonSteps.MahjongWish, (table, _) => table.UserResponse.MahjongRequest > 0),
        Asked("wish-stands", ButtonSteps.MahjongDraw, (_, _) => true),
        Asked("dragon-gift", ButtonSteps.DragonRecip, (_, _) => true),
        AtRest(
            "crowded-trick", (table, _) => table.Trick.Participants.Length >= 7 && table.Trick.CardsOnTable.Count >= 8),
        AtRest("long-straight", (table, _) =>
            table.Trick is { Challenge.Count: >= 9, Owner.TablePosition: TablePosition.Left or TablePosition.Right }),
        AtRest("bomb-countdown", (_, screen) => screen.View.Centre.Info.Text == "2" && screen.View.Bar.Bomb.Visible),
        AtRest("call", (table, screen) => table.Trick.Challenge.Count > 0 && screen.View.Seats.Any(seat => seat.Call.Visible)),
        AtRest("gone-out", (table, _) =>
            table.Round.NumberOfPlayers == 2 && table.Trick.Challenge.Count > 0 && !table.Round.RoundIsFinished),
        new("bomb", (table, screen) =>
            screen.View.Explosion.Progress is > 0.35f and < 0.6f && table.Trick.Challenge.IsBomb()
            && table.me.HandCards.Count() > 6 && screen.Tooltips.Current is null),
        new("round-result", (table, screen) =>
            table.Round.PlayStep == PlaySteps.RoundEnd && screen.Tooltips.Current is { Header.Length: > 0 }),
    ];

    /// <summary>
    /// The step and the open question are checked before the moment's own test, which can therefore
    /// rely on both.
    /// </summary>
    private static TableMoment Asked(string name, string step, Func<LiveTable, UserInput, bool> isNow) =>
        AtRest(name, (table, screen) => table.Round.CurrentButtonState == step && screen.Question.IsOpen && isNow(table, screen));

    /// <summary>
    /// A tooltip would cover the table, so none may be open, except in the Dragon step, where one
    /// is allowed to stand. The moment's own test runs first, so it must cope with cards still in
    /// motion.
    /// </summary>
    private static TableMoment AtRest(string name, Func<LiveTable, UserInput, bool> isNow) =>
        new(name, (table, screen) => isNow(table, screen) && !screen.Cards.IsACardInMove() && !screen.View.Explosion.IsPlaying
            && (screen.Tooltips.Current is null || table.Round.PlayStep == PlaySteps.Dragon));
}
