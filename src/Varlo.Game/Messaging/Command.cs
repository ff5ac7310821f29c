namespace Varlo.Game.Messaging;

/// <summary>One kind of room command: how it is sent, who may send it and what its value looks like.</summary>
/// <param name="HasForm">Whether a value from another device can be read by the handler.</param>
public sealed record Command(string Name, Func<string, bool> HasForm)
{
    public Audience Target { get; init; }

    public RpcAck Ack { get; init; }

    /// <summary>The send first waits for seats without life signs.</summary>
    public bool CheckMissing { get; init; }

    /// <summary>The send first waits for a lost connection.</summary>
    public bool InternetCheck { get; init; } = true;

    public bool SendOnDiscardRound { get; init; }

    public bool UniqueId { get; init; } = true;

    /// <summary>False when even the sender gets the command by way of the service only.</summary>
    public bool RunsLocally { get; init; } = true;

    /// <summary>
    /// The handler passes through the acknowledgement layer. Only such commands are stored and sent again.
    /// </summary>
    public bool IsAcknowledged { get; init; }

    /// <summary>Others may only repeat it.</summary>
    public bool MasterOnly { get; init; }

    /// <summary>A choice that is made once: a second, different one cannot be applied beside it.</summary>
    public bool IsDecision { get; init; }

    /// <summary>Its sender may let the others go on with it before all seats have it.</summary>
    public bool MayGoOnAtOnce { get; init; }

    /// <summary>Every seat gives it exactly once in a round, all at the same time.</summary>
    public bool OncePerSeat { get; init; }

    /// <summary>
    /// No meeting follows it, so a device that acted on it while the others did not would not be found out: the seats
    /// would just go on believing different things.
    /// </summary>
    public bool IsUnmet { get; init; }
}

public enum Audience
{
    All,
    Others,
    MasterClient,
}
