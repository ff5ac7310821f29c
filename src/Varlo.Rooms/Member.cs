using Varlo.Rooms.Protocol;

namespace Varlo.Rooms;

/// <summary>A place in a room. It outlives its connection by the room's time to live.</summary>
public sealed class Member
{
    internal Member(Room room, int number, Identity identity, string? address)
    {
        Room = room;
        Number = number;
        Identity = identity;
        Address = address;
    }

    /// <summary>
    /// The machine that the place was taken from. It counts there for as long as the place is held, from wherever its
    /// player comes back.
    /// </summary>
    internal string? Address { get; }

    public Room Room { get; }

    /// <summary>Counts up from 1 in the order of joining and is never given out twice in a room.</summary>
    public int Number { get; }

    public Identity Identity { get; internal set; }

    public bool IsActive => Session is not null;

    internal Session? Session { get; set; }

    internal TimeSpan HeldUntil { get; set; }

    /// <summary>Whether the relay's sweep is to look at this place, at its time or before.</summary>
    internal bool IsDue { get; set; }

    /// <summary>Whether the place is no longer in its room.</summary>
    internal bool IsGivenUp { get; set; }

    internal MemberState State => new(Number, Identity, !IsActive);

    /// <summary>Tells the member while it is connected; a member away hears nothing of it.</summary>
    public void Send(Notice notice) => Session?.Peer.Send(notice);
}
