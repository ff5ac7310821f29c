using Varlo.Game.Engine;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Tests.Engine;

/// <summary>A table whose first round is dealt known cards; the rounds after it are shuffled as usual.</summary>
/// <param name="deal">Each seat's first eight cards, then each seat's other six.</param>
internal sealed class StackedDeal(Device device, Scene scene, List<Card>[] deal) : VarloCore(device, scene)
{
    public override Task DistributeCards() =>
        Table.Round.RoundNumber == 0 ? Steps.Dealing.DistributeCards(() => deal) : base.DistributeCards();
}
