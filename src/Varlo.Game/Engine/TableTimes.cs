namespace Varlo.Game.Engine;

/// <summary>The times, in milliseconds, on which all devices of a table agree.</summary>
public static class TableTimes
{
    /// <summary>After this long without all acknowledgements, a command asks the seat recovery.</summary>
    public const int AcknowledgeTime = 2500;

    /// <summary>How long the seats wait for each other at a sync point.</summary>
    public const int SynchronizeTime = 5000;

    /// <summary>The computer seats' delay online.</summary>
    public const int MinimumWaitTimeBetweenDraws = 1500;

    public const int ReplayTimeBetweenDraws = 1000;

    public const int DelaySomeMoments = 100;

    public const int AnimationTime = 500;

    /// <summary>A pushed card's way to an exchange field.</summary>
    public const int ExchangeMove = 1000;

    /// <summary>A hand closes up after the push, and opens for what it has received.</summary>
    public const int ExchangeCloseUp = 400;

    /// <summary>The time that a seat has for its play online.</summary>
    public const int mSecondsDrawWaitTime = 30000;

    /// <summary>The longest disconnection that a table waits out.</summary>
    public const int mSecondsMaxDisconnectedTime = 45000;

    public const int mSecondsBeforeAiTakesOver = 50000;

    public const int LifeSignDelta = 3000;

    /// <summary>The polling step of the waits that resend.</summary>
    public const int CheckAfter = 50;

    public const int ResendAfter = 500;

    /// <summary>The limit of the start-up, and the grace that a new seat has for its first life sign.</summary>
    public const int StartTime = 8000;
}
