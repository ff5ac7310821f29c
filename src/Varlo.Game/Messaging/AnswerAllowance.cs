using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// How many commands of one device this one answers: every command that it takes, and every copy that it is sent
/// again, costs an acknowledgement to the whole table, and the relay allows each device only so much. A device that
/// keeps to the rules sends a few commands a second, and repeats only what is still unanswered.
/// </summary>
internal sealed class AnswerAllowance(GameLoop loop)
{
    private const double PerSecond = 20;
    private const double Burst = 60;

    private readonly (double Left, TimeSpan At)[] callers =
        [.. Enumerable.Repeat((Burst, TimeSpan.Zero), Seats.Count + 1)];

    /// <summary>The seat of the device from which the command came: the one that repeats it, or else its sender.</summary>
    public static int CallerOf(RpcInfo info) => info.IsResend ? info.From : info.SenderId;

    public bool TrySpend(RpcInfo info)
    {
        var caller = Math.Clamp(CallerOf(info), 0, Seats.Count);
        var (left, at) = callers[caller];
        left = Math.Min(Burst, left + ((loop.Elapsed - at).TotalSeconds * PerSecond));
        if (left < 1)
        {
            callers[caller] = (left, loop.Elapsed);
            return false;
        }

        callers[caller] = (left - 1, loop.Elapsed);
        return true;
    }
}
