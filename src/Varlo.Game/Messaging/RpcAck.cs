namespace Varlo.Game.Messaging;

/// <summary>What a seat does about a command before it acts on it.</summary>
public enum RpcAck
{
    /// <summary>Acknowledge it and wait until all four seats have.</summary>
    SendAndWait,

    /// <summary>Acknowledge it and go on.</summary>
    SendAck,

    NoAck,
}
