using System.Numerics;
using Varlo.Game.Engine;
using Varlo.Game.Records;
using Varlo.Game.Table;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Simulator.Bots;

/// <summary>
/// Plays at a table as people do: a card at a time, now and then at the wrong moment, now and then too late.
/// </summary>
public sealed class TableBot(LiveTable table, UserInput screen, Hands hands, Random random)
{
    private const double StrayClickChance = 0.04;
    private const double DaydreamChance = 0.004;
    private const int DaydreamMilliseconds = 35_000;

    private readonly PlayChoice choice = new(table, random);
    private readonly ScorePanel scores = screen.ScoreLayer.Get<ScorePanel>(ScorePanel.PanelName);
    private (int Round, int Tricks, string Plays, int Held) plannedFor;
    private List<Card> plan = [];
    private bool hasTouchedWish;

    public LiveTable Table => table;

    private ActionButtons Buttons => screen.Buttons;

    /// <summary>Makes one move and gives the milliseconds that it takes beyond the usual.</summary>
    public int Move()
    {
        if (table.RestoreRoundForReplay)
            return Press(Buttons.Play);
        if (scores.panelIsDown && !scores.panelInMove)
            return Press(scores.Find(TableObjects.DisplayPoints)!);
        if (Chance(StrayClickChance))
            return StrayClick();
        if (table.me.IsAbsent)
            return Chance(0.1) ? Press(Buttons.Varlo) : 0;
        if (screen.View.Bar.Bomb is { Visible: true, Interactable: true } bomb && Chance(0.06))
            return Press(bomb);
        if (!screen.Question.IsOpen)
            return 0;
        return Chance(DaydreamChance) ? DaydreamMilliseconds : Answer();
    }

    private int Answer() => table.Round.CurrentButtonState switch
    {
        ButtonSteps.GrandVarlo => Chance(0.03) ? Call() : Press(Buttons.Pass),
        ButtonSteps.Exchange => Buttons.Varlo.Interactable && Chance(0.002) ? Call() : Push(),
        ButtonSteps.MahjongWish => Wish(),
        ButtonSteps.DragonRecip => Press(Chance(0.5) ? Buttons.Pass : Buttons.Play),
        ButtonSteps.LaunchBomb => Play(screen.Question.Check.ChooseBomb() ?? []),
        ButtonSteps.InitialDraw or ButtonSteps.CanDraw or ButtonSteps.MahjongDraw or ButtonSteps.NoDraw =>
            Buttons.Varlo is { Interactable: true, Tag: ButtonTags.Varlo } && Chance(0.01) ? Call() : Play(Plan()),
        ButtonSteps.KiDecision => TakeProposal(),
        _ => Press(Buttons.Play),
    };

    /// <summary>
    /// Takes the proposal while it is still raised. Once it is gone, say after a stray click, the bot plays its own
    /// cards; it passes with the empty Play, as the pass button then leaves the table.
    /// </summary>
    private int TakeProposal()
    {
        var (check, selected) = (screen.Question.Check, screen.Selection.Cards);
        var isAnswer = selected.Count == 0 ? !check.IsLead : check.Fits(selected) && !check.BreaksWish(selected);
        if (isAnswer)
            return Press(Buttons.Play);
        var cards = Plan();
        var wrong = selected.Except(cards).Concat(cards.Except(selected)).FirstOrDefault();
        return Press(wrong is null ? Buttons.Play : screen.Cards[wrong]);
    }

    private List<Card> Plan()
    {
        var moment = (table.Round.RoundNumber, table.Round.TricksHistory.Count, table.Trick.Participants, table.me.HandCards.Count());
        if (moment != plannedFor || !plan.TrueForAll(table.me.HandCards.Cards.Contains))
            (plannedFor, plan) = (moment, choice.Choose(screen.Question.Check));
        return plan;
    }

    private int Play(List<Card> cards)
    {
        var selected = screen.Selection.Cards;
        if (selected.Except(cards).Concat(cards.Except(selected)).FirstOrDefault() is { } wrong)
            return Press(screen.Cards[wrong]);
        return Press(cards.Count == 0 ? Buttons.Pass : Buttons.Play);
    }

    private int Push()
    {
        var free = Enumerable.Range(0, VarloRound.CardsExchanged)
            .FirstOrDefault(index => screen.Cards.TaggedObjectToCard(CardTags.Send[index]) is null, -1);
        if (free < 0)
            return Press(Buttons.Play);
        if (screen.Selection.Cards.Count > 0)
            return Press(screen.View.Seats[0].Fields[free]);
        return Press(screen.Cards[choice.Push(forPartner: free == 1)]);
    }

    private int Wish()
    {
        hasTouchedWish = !hasTouchedWish;
        if (!hasTouchedWish)
            return Press(Buttons.Play);
        hands.Click(screen.View.WishPanel.Slider.PointOf(random.Next(WishPanel.NoWish, CardValue.Ace + 1)));
        return 0;
    }

    private int Call()
    {
        hands.Hold(Buttons.Varlo);
        return Hands.HoldMilliseconds(Buttons.Varlo);
    }

    /// <summary>Once or twice in a row on a button, a card or any spot, whatever the table is doing.</summary>
    private int StrayClick()
    {
        if (Chance(0.02))
            return Press(screen.View.Head.Menu);

        var someCards = table.me.HandCards.Cards.Take(4).Select(card => screen.Cards[card]);
        Node[] likely = [Buttons.Play, Buttons.Pass, Buttons.Varlo, screen.View.Bar.Bomb, .. someCards];
        var point = Chance(0.6)
            ? likely[random.Next(likely.Length)].ScreenPosition
            : new Vector2(Screen.Left + Screen.Width * random.NextSingle(), Screen.Height * random.NextSingle());
        var times = random.Next(1, 3);

        // With proposals on, the pass button leaves the table, which no slip of the hand should do.
        if (Buttons.Pass.Tag == ButtonTags.KiExit && hands.NodeAt(point)?.IsWithin(Buttons.Pass) == true)
            return 0;
        for (; times > 0; times--)
            hands.Click(point);
        return 0;
    }

    private int Press(Node node)
    {
        hands.Click(node);
        return 0;
    }

    private bool Chance(double chance) => random.NextDouble() < chance;
}
