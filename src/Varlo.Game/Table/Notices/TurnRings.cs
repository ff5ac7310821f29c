/*
 * Shows the turn by filling one seat's ring and emptying the rest. MarkActivePlayer is the entry
 * point: it resets everything, fills the new ring, and online either plays a sound for the local
 * player or starts a per-frame countdown for another human. A ring at zero is also the signal that
 * ends its countdown.
 */
using Varlo.Game.Assets;
using Varlo.Game.Engine;
using Varlo.Platform.Controls;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>The rings that show whose turn it is and, online, how long another player has been thinking.</summary>
public sealed class TurnRings(GameLoop loop, LiveTable table, IReadOnlyList<RadialFill> rings, TableSounds sounds)
{
    private const int CountdownMilliseconds = 50_000;
    private const float AlmostEmpty = 0.01f;

    private IDisposable? countdown;

    public void SetFill(TablePosition seat, float fill) => rings[(int)seat].Amount = fill;

    public void Hide(TablePosition seat) => SetFill(seat, 0);

    public void HideAll()
    {
        countdown?.Dispose();
        foreach (var ring in rings)
            ring.Amount = 0;
    }

    /// <summary>
    /// HideAll comes first to stop the old countdown, and the ring is filled before a new one
    /// starts, since a countdown quits when it finds its ring empty.
    /// </summary>
    public void MarkActivePlayer(Player activePlayer)
    {
        HideAll();
        SetFill(activePlayer.TablePosition, 1);
        if (table.singleplayerMode)
            return;

        if (activePlayer == table.me)
            sounds.sound(Sounds.YourTurn);
        else if (!activePlayer.IsAI
            && table.Round is { Type: VarloRoundType.Regular, PlayStep: PlaySteps.TrickByTrick })
            StartCountdown(rings[(int)activePlayer.TablePosition]);
    }

    private void StartCountdown(RadialFill ring)
    {
        var remaining = CountdownMilliseconds;
        countdown = loop.EachFrame(
            () =>
            {
                // Hide and HideAll empty the ring, which ends the turn here too.
                if (ring.Amount <= 0 || table.Round.DiscardRound)
                {
                    countdown?.Dispose();
                    return;
                }

                remaining -= (int)loop.FrameTime.TotalMilliseconds;
                if (remaining < 0)
                    remaining = CountdownMilliseconds;

                // An empty ring means that the turn is over, so the countdown starts again just before that.
                var fill = (float)remaining / CountdownMilliseconds;
                // From below 500 of the 50,000 milliseconds the ring is drawn full, so the
                // countdown never empties it and stops itself.
                ring.Amount = fill < AlmostEmpty ? 1 : fill;
            },
            table.ctDestroy);
    }
}
