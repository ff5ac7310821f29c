using Varlo.Platform.Multiplayer;
using Varlo.Rooms.Protocol;

namespace Varlo.Server.Tests.Relay;

/// <summary>What a relay link tells a test, taken as it comes.</summary>
internal static class Hearing
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>What the link hears up to the first notice of this kind, or up to its end.</summary>
    public static List<Notice> Until<T>(IRelayLink link)
        where T : Notice
    {
        var heard = new List<Notice>();
        Assert.True(SpinWait.SpinUntil(Take, Patience), $"Neither a {typeof(T).Name} nor the end came.");
        return heard;

        bool Take()
        {
            while (link.TryReceive(out var arrival))
            {
                heard.Add(arrival.Notice);
                if (arrival.Notice is T or Closed)
                    return true;
            }

            return false;
        }
    }
}
