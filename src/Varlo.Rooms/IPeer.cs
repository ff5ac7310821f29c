using Varlo.Rooms.Protocol;

namespace Varlo.Rooms;

/// <summary>The relay's end of one connection.</summary>
public interface IPeer
{
    /// <summary>Queues a notice. It must not block and must not call back into the relay.</summary>
    void Send(Notice notice);
}
