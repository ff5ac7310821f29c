using Varlo.Rooms;
using Varlo.Rooms.Protocol;

namespace Varlo.Platform.Multiplayer;

/// <summary>This client's picture of the room it is in.</summary>
public sealed class JoinedRoom
{
    private readonly List<RoomPlayer> players;
    private readonly HashSet<string> masterIds = [];

    /// <param name="formerMasters">
    /// For a room made anew, those who led it before it was lost: what they said as master may still be repeated.
    /// </param>
    internal JoinedRoom(Joined joined, IEnumerable<string>? formerMasters = null)
    {
        (Name, IsRebuilt) = (joined.Room, formerMasters is not null);
        players = [.. joined.Members.Select(ToPlayer)];
        Self = Find(joined.Self)!;
        Master = Find(joined.Master)!;
        masterIds.UnionWith(formerMasters ?? []);
        masterIds.Add(Master.UserID);
    }

    public string Name { get; }

    public bool IsPrivate => RoomNames.IsPrivate(Name);

    /// <summary>
    /// The relay had started again and held nothing of the room, so this client made it anew on its way back: whoever
    /// is not here yet may still be on the way.
    /// </summary>
    public bool IsRebuilt { get; }

    /// <summary>Active and inactive players, in the order of their numbers.</summary>
    public IReadOnlyList<RoomPlayer> Players => players;

    public IEnumerable<RoomPlayer> ActivePlayers => players.Where(player => !player.IsInactive);

    public RoomPlayer Self { get; }

    public RoomPlayer Master { get; private set; }

    /// <summary>The master before the last switch: what it sent as master may still be on its way.</summary>
    public RoomPlayer? PreviousMaster { get; private set; }

    /// <summary>When this client heard of the last switch, on its loop's clock.</summary>
    public TimeSpan MasterSwitchedAt { get; private set; }

    /// <summary>The users who have been master since this client joined, and before it was made anew.</summary>
    public IReadOnlySet<string> MasterIds => masterIds;

    public RoomPlayer? Find(int number)
    {
        foreach (var player in players)
        {
            if (player.Number == number)
                return player;
        }

        return null;
    }

    public RoomPlayer? FindUser(string? userId) => players.Find(player => player.UserID == userId);

    internal void Apply(Notice notice, Subscribers subscribers, TimeSpan now)
    {
        switch (notice)
        {
            case Called called when Find(called.Sender) is { } sender:
                subscribers.Run(new RoomCall(called.Method, called.Arguments, sender), called.IsBuffered);
                break;
            case Spoken spoken when Find(spoken.Sender) is { } speaker:
                subscribers.Tell(listener => listener.OnVoice(speaker, spoken.Frame));
                break;
            case MemberEntered entered:
                var newcomer = Enter(entered.Member);
                subscribers.Tell(listener => listener.OnPlayerEnteredRoom(newcomer));
                break;
            case MemberLeft left:
                var leaver = Leave(left);
                subscribers.Tell(listener => listener.OnPlayerLeftRoom(leaver));
                break;
            case MasterSwitched switched:
                (PreviousMaster, Master, MasterSwitchedAt) = (Master, Find(switched.Master)!, now);
                masterIds.Add(Master.UserID);
                subscribers.Tell(listener => listener.OnMasterClientSwitched(Master));
                break;
        }
    }

    private RoomPlayer Enter(MemberState member)
    {
        var player = Find(member.Number);
        if (player is null)
            players.Add(player = ToPlayer(member));
        player.IsInactive = false;
        return player;
    }

    private RoomPlayer Leave(MemberLeft left)
    {
        var player = Find(left.Member)!;
        player.IsInactive = !left.ForGood;
        if (left.ForGood)
            players.Remove(player);
        return player;
    }

    private static RoomPlayer ToPlayer(MemberState member) =>
        new(member.Number, member.Identity) { IsInactive = member.IsInactive };
}
