namespace Varlo.Rooms;

/// <summary>One connection, from <see cref="RoomRelay.Connect"/> until either side ends it.</summary>
public sealed class Session
{
    internal Session(Identity identity, IPeer peer, TimeSpan now, long number, string? address)
    {
        Identity = identity;
        Address = address;
        Peer = peer;
        LastHeard = now;
        Number = number;
    }

    public Identity Identity { get; }

    /// <summary>The machine that the connection comes from, as its host names it; null where the host knows none.</summary>
    internal string? Address { get; }

    internal IPeer Peer { get; }

    /// <summary>Counts the relay's connections: a later one has a higher number.</summary>
    internal long Number { get; }

    /// <summary>The place in a room that the connection holds, if any.</summary>
    public Member? Member { get; internal set; }

    internal bool IsOpen { get; set; } = true;

    internal TimeSpan LastHeard { get; set; }

    internal TimeSpan SilenceLimit { get; set; } = Limits.DefaultSilence;

    internal Allowance Allowance { get; } = new();
}
