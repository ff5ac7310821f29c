using Varlo.Game.Messaging;

namespace Varlo.Game.Engine;

/// <summary>
/// The choices that a round has one of: the deal, each seat's grand call and push, the wish and the gift. Two masters
/// in a row can each make one. The meetings after them carry no values, so they would not show who took which.
/// </summary>
public sealed class SingleChoices(LiveTable table, Acknowledgements acks, ITableCore core)
{
    private readonly Dictionary<(int Discards, int Round, string Command, int Seat), string> made = [];

    /// <summary>
    /// Acknowledges a choice and tells whether to apply it. A different second one discards the round.
    /// </summary>
    public async Task<bool> Accept(RpcInfo rpc)
    {
        var seat = Commands.Find(rpc.Command)!.OncePerSeat ? rpc.SenderId : 0;
        var choice = (table.NumberOfDiscards, table.Round.RoundNumber, rpc.Command, seat);
        if ((await acks.SendAndWaitForAcknowledge(rpc)).Discard)
            return false;

        // No grand call is a blank from a player and empty from the computer that replaces one.
        var value = rpc.Value.Trim();
        if (made.TryAdd(choice, value))
            return true;
        if (made[choice] != value)
            core.launchDiscardRound($"Two different choices for {rpc.Command}");
        return false;
    }
}
