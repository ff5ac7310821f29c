using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>
/// The local player's answer: the screen fills it and lowers the wait flag, the engine then reads it.
/// </summary>
public sealed class UserResponse
{
    /// <summary>A pass; asked for the grand call, no call.</summary>
    public bool Pass { get; set; }

    /// <summary>A play, a bomb, or the cards pushed to the left opponent, the partner and the right opponent.</summary>
    public List<Card> SelectedCards { get; set; } = [];

    /// <summary>The wished value 2 to 14, or 0 for none.</summary>
    public int MahjongRequest { get; set; }

    public int DragonRecipientId { get; set; }

    /// <summary>The player asked to check the computer's proposal.</summary>
    public bool Debug { get; set; }

    public bool ReplayAuto { get; set; }

    public bool ReplayNext { get; set; }

    public void Reset()
    {
        Pass = false;
        SelectedCards = [];
        MahjongRequest = 0;
        Debug = false;
        ReplayAuto = false;
        ReplayNext = false;
    }
}
