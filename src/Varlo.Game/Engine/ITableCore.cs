using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>
/// What the screen, the records and the seat recovery may ask of the table that they are part of. They are built
/// before the engine's steps, which use them in turn, so they must not call it from their constructors.
/// </summary>
public interface ITableCore : ITableExit
{
    OwedSteps Owed { get; }

    /// <summary>Takes the cards out of the seat's hand and lays them on the table.</summary>
    /// <param name="drawIsConfirmed">False for the own play that is laid down before it is sent.</param>
    Task PlayCards(int playerId, List<Card> selectedCards, bool drawIsConfirmed);

    /// <summary>Waits for the local player's answer; false when the time ran out, which happens online only.</summary>
    Task<bool> WaitForInteraction(int maxWaitTime = TableTimes.mSecondsDrawWaitTime);

    /// <summary>Moves the twelve pushed cards to their receivers.</summary>
    Task ExchangeCards();

    /// <summary>Lets the computer know of calls that were made before the round was stored.</summary>
    void TakeUpStoredCalls();

    Task PlayRound(Player beginner);

    Task PlayMatch(bool callerIsDebug);

    /// <summary>Lets the computer answer the local player's pending question.</summary>
    Task clientIsAbsent();

    void launchDiscardRound(string msg);

    /// <summary>The seat's own words have broken the round: the discard counts against it, as one that it alone called.</summary>
    void launchDiscardRound(string msg, int brokenBy);

    void ShowGameOverScreenSingleplayer();
}
