namespace Varlo.Rooms;

public enum CallTarget
{
    /// <summary>Every active member. The sender runs the call at once, without the relay.</summary>
    All,

    Others,

    Master,

    /// <summary>Every active member; the sender gets it back from the relay, so all see the same order.</summary>
    AllViaServer,

    /// <summary>As <see cref="All"/>, and kept for members who enter later.</summary>
    AllBuffered,

    /// <summary>One member, named beside the target.</summary>
    Member,
}
