using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>A choice that the trick's owner owes the table, as its wish or its gift of the trick, while it is awaited.</summary>
internal sealed class OwnersChoice(LiveTable table, GameLoop loop, TableMessaging messaging, WaitFor flag, Command command)
{
    /// <summary>When this device began to wait for the choice.</summary>
    private TimeSpan dueSince = TimeSpan.MaxValue;

    public void Await() => dueSince = loop.Elapsed;

    public void Done() => dueSince = TimeSpan.MaxValue;

    /// <summary>
    /// The seat that owes the choice, when this device has waited for it at least this long and it has sent none: the
    /// trick's owner, a player's seat that is not this device's own, while every seat, this one included, has been in
    /// touch all the while. 0 for none.
    /// </summary>
    public int OverdueSeat(TimeSpan waited)
    {
        if (!table.Round.hasWaitFlag(flag) || dueSince == TimeSpan.MaxValue || table.singleplayerMode)
            return 0;
        var since = loop.Elapsed - dueSince;
        return since >= waited && messaging.Recovery.MillisecondsUndisturbed >= since.TotalMilliseconds
            && table.Trick.Owner is { IsAI: false, NotResponding: false } owner && owner != table.me
            && !messaging.RPCs.HasOpen(command, owner.PlayerId)
                ? owner.PlayerId
                : 0;
    }
}
