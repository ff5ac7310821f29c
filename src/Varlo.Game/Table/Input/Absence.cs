using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Lets the computer play for the local player for a while, and gives the seat back.</summary>
internal sealed class Absence(
    GameLoop loop,
    LiveTable table,
    ITableCore core,
    ITableLink link,
    ActionButtons buttons,
    Question question,
    ExchangeChoice exchange)
{
    private const int ReturnMilliseconds = 500;

    private bool isChanging;

    private VarloRound Round => table.Round;

    public async Task onClickAbsentClient()
    {
        link.Log("onClickAbsentClient");
        if (!table.IsSeated || table.me.IsAbsent)
            return;

        buttons.SetButtons(ButtonSteps.NowAI);
        buttons.DisplayOwnBombs(allowBomb: false);
        table.me.IsAbsent = true;

        // Coming back before the others have heard of the absence would leave the seat marked as away.
        (isChanging, buttons.Varlo.Interactable) = (true, false);
        try
        {
            if (question.IsOpen)
            {
                await core.clientIsAbsent();
                Round.clearWaitFlag(WaitFor.UserInput);
            }

            await link.ReportAway();
        }
        finally
        {
            isChanging = false;
        }
    }

    /// <summary>
    /// However the seat came to be away, and whatever has touched the buttons since, there is a way back.
    /// </summary>
    public void OfferTheWayBack()
    {
        if (table.me.IsAbsent && !isChanging && Round.Type == VarloRoundType.Regular
            && buttons.Varlo is not { Tag: ButtonTags.StopAi, Interactable: true })
            buttons.Show(ButtonSteps.NowAI);
    }

    public async Task TakeSeatBack()
    {
        (table.me.IsAbsent, buttons.Varlo.Interactable) = (false, false);
        buttons.DisplayOwnBombs(allowBomb: Round.PlayStep == PlaySteps.TrickByTrick && !question.Check.IsLead);
        await link.ReportBack();
        await loop.Delay(ReturnMilliseconds, table.ctDestroy);
        if (table.me.IsAbsent)
            return;

        // Chosen only now, since the round has gone on meanwhile. If it has set the buttons itself, they are right.
        if (Round.CurrentButtonState == ButtonSteps.NowAI)
            buttons.SetButtons(StepNow());
        if (Round is { CurrentButtonState: ButtonSteps.Exchange, PlayStep: PlaySteps.SendExchangeCards })
            exchange.readyForExchange();
        if (Round.CurrentButtonState != ButtonSteps.GrandVarlo)
            buttons.SetButton(buttons.Varlo, ButtonLabels.Varlo, ButtonTags.Varlo, CallAction.MayCall(table));
    }

    private string StepNow() => Round.PlayStep switch
    {
        PlaySteps.WaitForCards or PlaySteps.First8Cards => ButtonSteps.GrandVarlo,
        PlaySteps.SendExchangeCards or PlaySteps.ExchangingCards or PlaySteps.Stealing => ButtonSteps.Exchange,
        PlaySteps.ReceiveExchangeCards => ButtonSteps.PickExCards,
        PlaySteps.Mahjong when table.Trick.Owner == table.me => ButtonSteps.MahjongWish,
        PlaySteps.Dragon when table.Trick.Owner == table.me => ButtonSteps.DragonRecip,
        PlaySteps.TrickByTrick or PlaySteps.BombInterrupt when question.IsOwnTurn =>
            question.Check.IsLead ? ButtonSteps.InitialDraw : question.Check.ReplyStep(),
        _ => ButtonSteps.NotMyTurn,
    };
}
