using Varlo.Rooms;

namespace Varlo.Platform.Multiplayer;

/// <summary>A member of the room as this client knows it. A rejoin makes new ones: compare them by number.</summary>
public sealed class RoomPlayer(int number, Identity identity)
{
    /// <summary>Counts up from 1 in the order of joining, and survives a rejoin. 0 outside a room.</summary>
    public int Number { get; } = number;

    public string UserID => identity.UserID;

    public string NickName => identity.NickName;

    public string Level => identity.Level;

    /// <summary>Gone, but the room holds the place for a rejoin.</summary>
    public bool IsInactive { get; internal set; }
}
