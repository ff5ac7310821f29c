namespace Varlo.Game.Messaging;

/// <summary>What the command layer asks for when seats do not answer or have fallen out of step.</summary>
public interface ISeatRecovery
{
    /// <summary>
    /// How long every human seat, the own one included, has been reachable without a break; 0 while one is not.
    /// </summary>
    int MillisecondsUndisturbed { get; }

    /// <summary>
    /// Throws the running round away on all seats. It is marked as discarded here before the call returns.
    /// </summary>
    void launchDiscardRound(string msg);

    /// <summary>As the other, for a round that the seat's own words have broken: the discard counts against it.</summary>
    void launchDiscardRound(string msg, int brokenBy);

    /// <summary>A device that is restarting names the round that it would deal again.</summary>
    void RestartProposed(int roundNumber, int senderId);

    Task WaitForConnectivity();

    Task checkForMissingPlayer();

    /// <summary>The match is decided, and the seat has had all of it: its player may leave.</summary>
    bool IsThrough(Rules.Player player);

    /// <summary>Shows that the table is waiting for the seat.</summary>
    void ShowWaitingFor(int playerId);

    void ReplaceByAIMaster(int playerId);

    Task<bool> checkWrongWaitflag(Rules.WaitFor waitFlag);
}
