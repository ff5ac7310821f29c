namespace Varlo.Platform.Multiplayer;

public enum ConnectionState
{
    Disconnected,

    /// <summary>Waiting for the relay's welcome.</summary>
    Connecting,

    /// <summary>Timing the first round trips.</summary>
    Measuring,

    /// <summary>Welcomed again, and waiting for the place in the last room.</summary>
    Rejoining,

    /// <summary>Connected and in no room.</summary>
    Connected,

    Joining,

    InRoom,
}
