namespace Varlo.Rooms;

/// <summary>One connection, from <see cref="RoomRelay.Connect"/> until either side ends it.</summary>
public sealed class Session
{
    internal Session(Identity identity, IPeer peer, TimeSpan now)
    {
        Identity = identity;
        Peer = peer;
        LastHeard = now;
    }

    public Identity Identity { get; }

    internal IPeer Peer { get; }

    internal Member? Member { get; set; }

    internal bool IsOpen { get; set; } = true;

    internal TimeSpan LastHeard { get; set; }

    internal TimeSpan SilenceLimit { get; set; } = Limits.DefaultSilence;

    internal Allowance Allowance { get; } = new();
}
