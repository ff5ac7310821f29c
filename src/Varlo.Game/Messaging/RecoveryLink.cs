namespace Varlo.Game.Messaging;

/// <summary>The seat recovery is built on the command layer, so the command layer learns of it afterwards.</summary>
public sealed class RecoveryLink
{
    public ISeatRecovery Target
    {
        get => field ?? throw new InvalidOperationException("No seat recovery is attached to this table.");
        set;
    }
}
