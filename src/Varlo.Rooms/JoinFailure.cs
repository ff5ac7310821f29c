/*
 * Says why the relay refused a join or rejoin.
 */
namespace Varlo.Rooms;

public enum JoinFailure
{
    AlreadyActive = 32746,
    NoPlaceToRejoin = 32748,
    RoomDoesNotExist = 32758,
    /// <summary>
    /// Also sent when one address has its share.
    /// </summary>
    RoomFull = 32765,
}
