using Varlo.Game.Messaging;
using Varlo.Game.Tests.Engine;
using Varlo.Rules;

namespace Varlo.Game.Tests.Recovery;

public class TakeOverTests
{
    [Theory]
    [InlineData(PlaySteps.First8Cards, AiStates.BeforeGrandCall)]
    [InlineData(PlaySteps.SendExchangeCards, AiStates.BeforeExchange, AiStates.AfterExchange)]
    [InlineData(PlaySteps.ReceiveExchangeCards, AiStates.AfterExchange)]
    [InlineData(PlaySteps.TrickByTrick, AiStates.DuringTricks)]
    public void The_computer_finishes_the_round_for_a_master_that_is_gone(PlaySteps step, params string[] marks)
    {
        using var table = new BotTable(4);
        var (master, witness) = (table.MasterSeat(), table.ClientSeat());
        table.RunUntil(() => table[master].Table.Round.PlayStep == step);
        table.Bots[master - 1].IsResting = true;
        table.World.Run(500);

        table.MachineOf(master).Vanish();

        table.AssertRoundIsFinishedAlike(without: master);
        Assert.Contains(table[witness].Table.Match.RoundLogs[0].AiState[master - 1], marks);
    }

    [Theory]
    [InlineData(WaitFor.GotMahjongRequest)]
    [InlineData(WaitFor.DragonGifted)]
    [InlineData(WaitFor.BombSelected)]
    public void The_computer_makes_the_choice_that_a_seat_owed_when_it_went(WaitFor choice)
    {
        using var table = new BotTable(4, [(SettingKeys.Tutorial, choice == WaitFor.BombSelected ? 1 : 0)]);
        var owing = 0;
        table.RunUntil(() => (owing = Enumerable.Range(1, Seats.Count).FirstOrDefault(IsAsked)) != 0);

        table.MachineOf(owing).Vanish();

        table.AssertRoundIsFinishedAlike(without: owing);

        bool IsAsked(int seat) => table[seat].Table is var live && live.Round.hasWaitFlag(choice)
            && live.me == (choice == WaitFor.BombSelected ? live.Trick.CurrentPlayer : live.Trick.Owner);
    }

    [Fact]
    public void A_grand_call_outlasts_the_player_who_made_it()
    {
        using var table = new BotTable(4).TakeSeats();
        table.RunInto(PlaySteps.First8Cards);
        var (caller, witness) = (table.ClientSeat(), table.MasterSeat());
        table.Send(caller, Commands.GrandVarloAnswer, Bets.GrandVarlo);
        table.World.Run(500);

        table.MachineOf(caller).Vanish();
        table.LetBotsPlay();

        table.AssertRoundIsFinishedAlike(without: caller);
        Assert.Equal(Bets.GrandVarlo, table.StoredRounds(witness)[0].Bet[caller - 1]);
    }
}
