namespace Varlo.Rooms;

/// <summary>
/// The plain remote calls of the rooms around a table. The table's own commands are named with its envelope.
/// </summary>
public static class RoomCalls
{
    public const string AddAI = "AddAI";
    public const string CheckAllClientsAreReady = "CheckAllClientsAreReady";
    public const string StartGameFromMasterclient = "StartGameFromMasterclient";
    public const string IAmReady = "I_am_ready";
    public const string ChatEntered = "ChatEntered";
    public const string ReceiveChatMessage = "ReceiveChatMessage";

    /// <summary>A vote for a rematch. The rematch is a match of its own once the table starts it.</summary>
    public const string OnRevenge = "OnRevenge";
}
