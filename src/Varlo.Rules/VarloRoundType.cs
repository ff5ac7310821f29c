namespace Varlo.Rules;

/// <summary>Whether a round is played, replayed or run by a developer mode.</summary>
public enum VarloRoundType
{
    Undefined,
    Regular,
    Replay,
    Debug,
    KI_Tester,
    SkipToRoundEnd,
}
