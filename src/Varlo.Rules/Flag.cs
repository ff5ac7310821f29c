namespace Varlo.Rules;

/// <summary>What a seat knows about the round, seen from its own place.</summary>
public enum Flag
{
    AnyVarlo,
    MyVarlo,
    PartnerVarlo,
    LeftOpponentVarlo,
    RightOpponentVarlo,
    MyDuel,
    PartnerDuel,
    GrandVarlo,
    PartnerFinished,
    LeftOpponentFinished,
    RightOpponentFinished,
    TryDoublewin,
    AvoidDoublewin,
    LastTwoPlayers,
}
