namespace Varlo.Platform.Multiplayer.Simulated;

/// <summary>One device's way to a <see cref="VirtualNetwork"/>.</summary>
public sealed class VirtualLine
{
    private readonly VirtualNetwork network;
    private readonly Func<TimeSpan> delay;
    private VirtualLink? current;

    internal VirtualLine(VirtualNetwork network, Func<TimeSpan> delay)
    {
        this.network = network;
        this.delay = delay;
    }

    public bool IsCut { get; private set; }

    /// <summary>How often the relay has closed the device's connection for breaking its rules.</summary>
    public int ThrownOff { get; internal set; }

    /// <summary>The device's <see cref="OpenRelayLink"/>.</summary>
    public IRelayLink Open(string token)
    {
        var link = new VirtualLink(network, delay, this);
        if (IsCut)
            link.Refuse();
        else
            link.Connect(token);
        return current = link;
    }

    /// <summary>Loses what is in flight and, as with any ordered stream, the connection. Neither end is told.</summary>
    public void Cut()
    {
        IsCut = true;
        current?.Break();
    }

    /// <summary>New connections work again. A device that has not noticed the cut yet learns of it now.</summary>
    public void Restore()
    {
        IsCut = false;
        current?.ReportIfBroken();
    }
}
