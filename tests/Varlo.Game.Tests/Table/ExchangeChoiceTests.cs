/*
 * Plays through the choice of cards to give away, by tapping cards and exchange fields on a full
 * table screen. The constructor sets the exchange step, shows the fields and then opens the
 * question, so each test starts with nothing laid. The test framework builds a new instance for
 * each test and disposes it afterwards, so no choice carries over.
 */
using Varlo.Game.Table;
using Varlo.Rules;
using static Varlo.Game.Tests.Table.TestScreen;

namespace Varlo.Game.Tests.Table;

public sealed class ExchangeChoiceTests : IDisposable
{
    private readonly TestScreen table = new("r2 g3 b3 s5 r7 g7 b9 sj rq gq bk sa p d");

    public ExchangeChoiceTests()
    {
        table.Round.PlayStep = PlaySteps.SendExchangeCards;
        table.Screen.Display.ShowGameObject(TableObjects.AllExchangeFields);
        table.Ask(ButtonSteps.Exchange);
    }

    private CardDeck Hand => table.Table.me.HandCards;

    public void Dispose() => table.Dispose();

    [Fact]
    public void Cards_are_laid_swapped_and_taken_back_until_three_are_confirmed()
    {
        // The second tap does not replace the first: r2 stays the one selected card, and field 0
        // then takes it.
        table.Tap("r2 g3");
        Assert.Equal(Cards("r2"), table.Screen.Selection.Cards);
        table.Tap(Field(0));
        Push("d", 1);
        Assert.False(table.Buttons.Play.Interactable);
        Push("g3", 2);
        Assert.True(table.Buttons.Play.Interactable);

        // sa is picked up and d lies on field 1, so tapping d swaps them. Taking g3 back leaves
        // two fields filled and the button off. Later b3 pushes r2 off field 0.
        table.Tap("sa d");
        table.Tap("g3");
        Assert.False(table.Buttons.Play.Interactable);
        Push("s5", 2);
        Push("b3", 0);
        table.Tap(table.Buttons.Play);

        Assert.Equal(Cards("b3 sa s5"), table.Table.UserResponse.SelectedCards);
        Assert.Equal(Cards("r2 g3 r7 g7 b9 sj rq gq bk p d").Sorted(), Hand.Cards);
    }

    [Fact]
    public void A_confirmed_choice_cannot_be_taken_back_and_a_field_does_not_switch_the_pick_up_off()
    {
        Push("r2", 0);
        Push("d", 1);
        Push("g3", 2);
        table.Tap(table.Buttons.Play);
        table.Tap("d");
        // 14 cards less the 3 confirmed; a card taken back would make it 12.
        Assert.Equal(11, Hand.Count());

        table.Round.PlayStep = PlaySteps.ReceiveExchangeCards;
        table.Screen.Cards.ChangeCardTags(Cards("r2 d g3"), CardTags.Exchanged);
        table.Ask(ButtonSteps.PickExCards);
        TapRim(1);
        Assert.True(table.Buttons.Play.Interactable);
    }

    [Fact]
    public void With_open_cards_a_taken_card_is_made_up_for_before_the_step_goes_on()
    {
        table.Table.PlayWithOpenCards = true;
        table.Deal(3, "h 1 s9");

        table.Tap("s9");
        // s9 comes from seat 3, so the hand holds 15 until r2 goes back in exchange.
        Assert.Equal((PlaySteps.Stealing, 15), (table.Round.PlayStep, Hand.Count()));
        table.Tap("r2");

        Assert.Equal((PlaySteps.SendExchangeCards, 14), (table.Round.PlayStep, Hand.Count()));
        Assert.Equal(Cards("r2 1 h"), table.Table.players[2].HandCards.Cards);
    }

    private ExchangeField Field(int index) => table.Screen.View.Seats[0].Fields[index];

    private void Push(string card, int index)
    {
        table.Tap(card);
        TapRim(index);
    }

    /// <summary>Taps a field beside the card that may be lying on it.</summary>
    private void TapRim(int index)
    {
        table.App.Device.Stage.Input.Click(Field(index).ToScreen(Field(index).Size * 0.49f));
        table.App.Run(600);
    }
}
