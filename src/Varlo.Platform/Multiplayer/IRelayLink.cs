using Varlo.Rooms.Protocol;

namespace Varlo.Platform.Multiplayer;

/// <summary>
/// Starts a connection with the account's token. Neither it nor any member of the link blocks or throws.
/// </summary>
public delegate IRelayLink OpenRelayLink(string token);

/// <summary>
/// The client's end of one connection, in order both ways. The first notice is <see cref="Welcome"/>; a link that fails
/// at any point says so with <see cref="Closed"/>. Disposing closes it after what was sent before has gone out; a link
/// disposed before it got through may end without a word instead.
/// </summary>
public interface IRelayLink : IDisposable
{
    void Send(Request request);

    bool TryReceive(out Arrival arrival);
}

/// <param name="Waited">How long the notice lay ready before it was fetched, which is no part of a round trip.</param>
public readonly record struct Arrival(Notice Notice, TimeSpan Waited = default);
