using Varlo.Rooms.Protocol;

namespace Varlo.Rooms;

/// <summary>The members of one room, their master, and the calls between them.</summary>
public sealed class Room
{
    private readonly List<Member> members = [];
    private readonly List<Called> buffered = [];
    private readonly RoomOptions options;
    private readonly Action<Member> placeGivenUp;
    private readonly int placesPerAddress;
    private Member? master;
    private int lastNumber;

    /// <param name="placeGivenUp">Told of each place that the room gives up, for good.</param>
    /// <param name="placesPerAddress">The places that one machine may hold here; 0 for as many as the room holds.</param>
    internal Room(string name, RoomOptions options, Action<Member> placeGivenUp, int placesPerAddress = 0)
    {
        Name = name;
        this.options = options;
        this.placeGivenUp = placeGivenUp;
        this.placesPerAddress = placesPerAddress;
    }

    public string Name { get; }

    /// <summary>Active and inactive members, in the order of their numbers.</summary>
    public IReadOnlyList<Member> Members => members;

    public Member? Master => master;

    internal Member? PlaceOf(Identity user) => members.Find(member => member.Identity.UserID == user.UserID);

    // A machine that has its share of the room finds it as full as a room with no place left.
    internal JoinFailure? Refuses(Session session) => PlaceOf(session.Identity) switch
    {
        { IsActive: true } => JoinFailure.AlreadyActive,
        not null => null,
        _ when options.MaxPlayers > 0 && members.Count >= options.MaxPlayers => JoinFailure.RoomFull,
        _ when placesPerAddress > 0 && session.Address is { } address
            && members.Count(member => member.Address == address) >= placesPerAddress => JoinFailure.RoomFull,
        _ => null,
    };

    /// <summary>Gives the user the place that is held for them, or a new one.</summary>
    internal Member Admit(Session session)
    {
        var member = PlaceOf(session.Identity);
        if (member is null)
            members.Add(member = new Member(this, ++lastNumber, session.Identity, session.Address));
        member.Identity = session.Identity;
        member.Session = session;
        session.Member = member;
        master ??= member;

        member.Send(new Joined(Name, [.. members.Select(each => each.State)], member.Number, master.Number));
        buffered.ForEach(member.Send);
        Tell(new MemberEntered(member.State), except: member);
        return member;
    }

    /// <summary>Ends the member's connection to the room; gives true if its place is held for a rejoin.</summary>
    internal bool Deactivate(Member member, TimeSpan now)
    {
        member.Session!.Member = null;
        member.Session = null;
        member.HeldUntil = now + TimeSpan.FromMilliseconds(options.PlayerTtlMs);

        // The switch comes first, so that whoever handles the leaving already knows whether it is the master.
        if (member == master)
            SwitchMaster(members.Find(other => other.IsActive));

        if (options.PlayerTtlMs > 0)
        {
            Tell(new MemberLeft(member.Number, ForGood: false));
            return true;
        }

        GiveUp(member);
        return false;
    }

    /// <summary>Gives up a place that nobody holds any more, before its time if need be.</summary>
    internal void GiveUp(Member member)
    {
        if (member.IsActive || !members.Remove(member))
            return;
        member.IsGivenUp = true;
        buffered.RemoveAll(call => call.Sender == member.Number);
        Tell(new MemberLeft(member.Number, ForGood: true));
        placeGivenUp(member);
    }

    internal void HandOverMaster(Member sender, int number)
    {
        if (sender == master && Find(number) is { IsActive: true } heir && heir != master)
            SwitchMaster(heir);
    }

    internal void Deliver(Member sender, Call call)
    {
        var called = new Called(sender.Number, call.Method, call.Arguments, call.Target == CallTarget.AllBuffered);
        if (called.IsBuffered)
            Buffer(called);

        switch (call.Target)
        {
            case CallTarget.Master:
                master?.Send(called);
                break;
            case CallTarget.Member:
                Find(call.Recipient)?.Send(called);
                break;
            case CallTarget.AllViaServer:
                Tell(called);
                break;
            default:
                Tell(called, except: sender);
                break;
        }
    }

    /// <summary>
    /// Whether the call would reach a member who reads but is flooded, with this sender's calls among the flood; then
    /// every member forgets what still waits of this sender's calls, and the relay ends its line.
    /// </summary>
    internal bool Floods(Member sender, Call call)
    {
        // Asked of every call under the relay's one lock, so it takes no memory.
        var characters = call.Method.Length;
        foreach (var argument in call.Arguments)
            characters += argument.Length;

        var isFlooded = false;
        foreach (var member in members)
            isFlooded = isFlooded || (Reaches(member, sender, call) && member.Session?.Peer.IsFloodedBy(sender.Number, characters) == true);
        if (!isFlooded)
            return false;
        foreach (var member in members)
            member.Session?.Peer.Forget(sender.Number);
        return true;
    }

    private bool Reaches(Member member, Member sender, Call call) => call.Target switch
    {
        CallTarget.Master => member == master,
        CallTarget.Member => member.Number == call.Recipient,
        CallTarget.AllViaServer => true,
        _ => member != sender,
    };

    internal void RemoveBufferedCalls(Member sender) =>
        buffered.RemoveAll(call => sender == master || call.Sender == sender.Number);

    public void Tell(Notice notice, Member? except = null)
    {
        foreach (var member in members)
        {
            if (member != except)
                member.Send(notice);
        }
    }

    private Member? Find(int number) => members.Find(member => member.Number == number);

    // A member's latest calls, as many as the bounds hold; one larger than all of them is kept for nobody.
    private void Buffer(Called call)
    {
        var size = SizeOf(call);
        if (size > Limits.BufferedCharsPerMember)
            return;

        var kept = buffered.Where(other => other.Sender == call.Sender).ToList();
        while (kept.Count == Limits.BufferedCallsPerMember || kept.Sum(SizeOf) + size > Limits.BufferedCharsPerMember)
        {
            buffered.Remove(kept[0]);
            kept.RemoveAt(0);
        }

        buffered.Add(call);
    }

    private static int SizeOf(Called call) => call.Arguments.Sum(argument => argument.Length);

    private void SwitchMaster(Member? heir)
    {
        master = heir;
        if (heir is not null)
            Tell(new MasterSwitched(heir.Number));
    }
}
