using Varlo.Rooms;

namespace Varlo.Platform.Multiplayer;

/// <summary>
/// What happens to the connection and the room. All of it is told on the loop, with the client's state already changed.
/// A listener implements only what it cares about.
/// </summary>
public interface IRoomListener
{
    /// <summary>Online and in no room. Not told on the way to a rejoin, nor offline.</summary>
    void OnConnected() { }

    void OnDisconnected(DisconnectCause cause) { }

    void OnPlayersOnlineChanged() { }

    /// <summary>This client has joined or rejoined a room.</summary>
    void OnJoinedRoom() { }

    void OnJoinRoomFailed(JoinFailure failure) { }

    void OnPlayerEnteredRoom(RoomPlayer player) { }

    /// <summary>
    /// The room still lists a player who may come back; when that place is given up, this is told again.
    /// </summary>
    void OnPlayerLeftRoom(RoomPlayer player) { }

    void OnMasterClientSwitched(RoomPlayer master) { }

    void OnVoice(RoomPlayer speaker, byte[] frame) { }
}
