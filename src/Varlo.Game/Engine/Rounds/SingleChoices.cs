using Varlo.Game.Messaging;

namespace Varlo.Game.Engine;

/// <summary>
/// The choices that a round has one of: the deal, each seat's grand call and push, the wish and the gift. Two masters
/// in a row can each make one. The meetings after them carry no values, so they would not show who took which.
/// </summary>
public sealed class SingleChoices(LiveTable table, Acknowledgements acks, ITableCore core)
{
    private const int NoSpeaker = 0;

    private readonly Dictionary<(int Discards, int Round, string Command, int Seat), (string Value, int Speaker)> made = [];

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
        var speaker = OwnWordOf(rpc);
        if (made.TryAdd(choice, (value, speaker)))
            return true;
        if (made[choice].Value == value)
            return false;

        // Two masters in turn, or a master and a seat that was away, may each have chosen; a seat that has made two
        // different choices of its own has broken the round itself.
        if (speaker != NoSpeaker && made[choice].Speaker == speaker)
            core.launchDiscardRound($"Two different choices for {rpc.Command}", brokenBy: speaker);
        else
            core.launchDiscardRound($"Two different choices for {rpc.Command}");
        return false;
    }

    /// <summary>The seat whose own device made the choice: a player's, sent by its device while it is no master.</summary>
    private int OwnWordOf(RpcInfo rpc) =>
        rpc.FromMasterclient || table.Seats[rpc.SenderId].IsAI ? NoSpeaker : rpc.SenderId;
}
