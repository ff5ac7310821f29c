namespace Varlo.Rooms;

public enum DisconnectCause
{
    /// <summary>The app asked for it.</summary>
    ByClient,

    Unreachable,

    /// <summary>The relay does not know the token.</summary>
    NotAuthorized,

    ConnectionLost,

    /// <summary>The client heard nothing from the relay in time.</summary>
    ClientTimeout,

    /// <summary>The relay heard nothing from the client in time.</summary>
    ServerTimeout,

    /// <summary>The same user took the place back on a newer connection.</summary>
    Replaced,

    /// <summary>The client sent too much, sent nonsense or did not read.</summary>
    Misbehaved,
}
