using Varlo.Rooms.Protocol;

namespace Varlo.Rooms;

/// <summary>The relay's end of one connection.</summary>
public interface IPeer
{
    /// <summary>Queues a notice. It must not block and must not call back into the relay.</summary>
    void Send(Notice notice);

    /// <summary>
    /// Whether this end reads, but has fallen so far behind that this member of its room is to blame for a call of so
    /// many characters, as its calls would then hold a share of what waits beyond what a game sends: the others of a
    /// room may together send far more than any line can take.
    /// </summary>
    bool IsFloodedBy(int member, int characters) => false;

    /// <summary>Drops what waits here of the member's calls, as that member has lost its line for them.</summary>
    void Forget(int member)
    {
    }
}
