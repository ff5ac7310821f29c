using Varlo.Platform.Multiplayer;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>All that the screen has to say to the other seats, to the diagnostics log and to the server.</summary>
public interface ITableLink
{
    /// <summary>
    /// Some seat has moved a card between two hands; the argument is what it gave <see cref="MoveCard"/>.
    /// </summary>
    event Action<string>? CardMoved;

    void Log(string message, Severity severity = Severity.Info);

    Task CallVarlo();

    Task AskToBomb();

    Task MoveCard(string move);

    Task ReportAway();

    Task ReportBack();

    /// <summary>Leaves the own seat to the computer for good.</summary>
    Task HandSeatOver();

    /// <summary>Has every seat upload its diagnostics, for a player's report or as a precaution.</summary>
    Task RequestDiagnostics(bool forReport);

    Task PostRequest(string service, string json);

    RoomPlayer? findRoomPlayer(Player player);
}
