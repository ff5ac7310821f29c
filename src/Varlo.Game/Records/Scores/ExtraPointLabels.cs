using System.Collections.Frozen;

namespace Varlo.Game.Records;

public static class ExtraPointLabels
{
    /// <summary>
    /// A team's extra points of a round in short: V and GV are the calls, D a double win, "-" a lost call.
    /// </summary>
    public static FrozenDictionary<int, string> extraRoundInfo { get; } = new Dictionary<int, string>
    {
        [0] = "",
        [100] = "V",
        [-100] = "V-",
        [200] = "GV",
        [-200] = "GV-",
        [50] = "D",
        [-50] = "D V-",
        [-150] = "D GV-",
        [150] = "D + V",
        [250] = "D + GV",
    }.ToFrozenDictionary();
}
