using MessagePack;

namespace Varlo.Rooms.Protocol;

/// <summary>What the relay tells a client. The union keys are the wire format: add to them, never renumber.</summary>
[Union(0, typeof(Welcome))]
[Union(1, typeof(Pong))]
[Union(2, typeof(Joined))]
[Union(3, typeof(JoinFailed))]
[Union(4, typeof(MemberEntered))]
[Union(5, typeof(MemberLeft))]
[Union(6, typeof(MasterSwitched))]
[Union(7, typeof(Called))]
[Union(8, typeof(Spoken))]
[Union(9, typeof(Closed))]
[Union(10, typeof(SittingStarted))]
public abstract record Notice;

/// <param name="RelayStarted">
/// When the relay began, in UTC ticks: a relay that has started again since a client was in a room holds nothing of it.
/// </param>
public sealed record Welcome(Identity Identity, string Region, int PlayersOnline, long RelayStarted = 0) : Notice;

public sealed record Pong(long Stamp, int PlayersOnline) : Notice;

public sealed record Joined(string Room, MemberState[] Members, int Self, int Master) : Notice;

public sealed record JoinFailed(JoinFailure Reason) : Notice;

/// <summary>A new member, or an inactive one who is back.</summary>
public sealed record MemberEntered(MemberState Member) : Notice;

/// <summary>Told once when a member turns inactive, and again when its place is given up.</summary>
public sealed record MemberLeft(int Member, bool ForGood) : Notice;

public sealed record MasterSwitched(int Master) : Notice;

public sealed record Called(int Sender, string Method, string[] Arguments, bool IsBuffered) : Notice;

public sealed record Spoken(int Sender, byte[] Frame) : Notice;

/// <summary>The last notice of a connection.</summary>
public sealed record Closed(DisconnectCause Cause) : Notice;

/// <summary>
/// The server has written down the ranked match that the table starts, and the players seated then. The table names
/// the sitting when it reports the match.
/// </summary>
public sealed record SittingStarted(long Sitting, string MatchId) : Notice;

public sealed record MemberState(int Number, Identity Identity, bool IsInactive);
