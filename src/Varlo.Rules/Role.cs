namespace Varlo.Rules;

/// <summary>What the computer player is trying to do for a seat in this round.</summary>
public enum Role
{
    Varloer,
    Winner,
    Supporter,
    StrongSupporter,
    Stopper,
    Duel,
    Firefighter,
    Pointcollector,
    Finished,
}
