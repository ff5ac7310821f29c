using MessagePack;

namespace Varlo.Rooms.Protocol;

/// <summary>What a client asks of the relay. The union keys are the wire format: add to them, never renumber.</summary>
[Union(0, typeof(Ping))]
[Union(1, typeof(JoinOrCreate))]
[Union(2, typeof(Rejoin))]
[Union(3, typeof(Leave))]
[Union(4, typeof(Call))]
[Union(5, typeof(RemoveBufferedCalls))]
[Union(6, typeof(HandOverMaster))]
[Union(7, typeof(Speak))]
[Union(8, typeof(KeepAlive))]
public abstract record Request;

/// <summary>A sign of life, which also says how long a silence of this client may last.</summary>
public sealed record Ping(long Stamp, int SilenceLimitMs) : Request;

/// <summary>A sign of life that wants no answer.</summary>
public sealed record KeepAlive : Request;

/// <summary>The options count only if this request creates the room.</summary>
public sealed record JoinOrCreate(string Room, RoomOptions Options) : Request;

/// <summary>Takes back a place that the room still holds for this user.</summary>
public sealed record Rejoin(string Room) : Request;

/// <summary>Leaves the room, which holds the place for its time to live.</summary>
public sealed record Leave : Request;

/// <summary>A remote call. <paramref name="Recipient"/> counts only with <see cref="CallTarget.Member"/>.</summary>
public sealed record Call(string Method, string[] Arguments, CallTarget Target, int Recipient = 0) : Request;

/// <summary>Forgets the sender's buffered calls; from the master, everybody's.</summary>
public sealed record RemoveBufferedCalls : Request;

public sealed record HandOverMaster(int Member) : Request;

public sealed record Speak(byte[] Frame) : Request;
