namespace Varlo.Rooms;

/// <param name="MaxPlayers">Inactive members count; 0 means no limit.</param>
/// <param name="PlayerTtlMs">How long the place of a member who left is held for a rejoin.</param>
public sealed record RoomOptions(byte MaxPlayers = 0, int PlayerTtlMs = 0);
