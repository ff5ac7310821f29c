using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Carries what the rules' records announce to the log, the screen and the computer player.</summary>
internal sealed class TableEvents(
    LiveTable table, GameLoop loop, UserInput screen, ComputerSeats computer, DiagnosticsLog log)
{
    private const int SilenceBeforeNotice = 3000;

    private readonly IDisposable?[] pendingNotices = new IDisposable?[Seats.Count];
    private readonly bool[] isMarkedAbsent = new bool[Seats.Count];

    public void Connect()
    {
        table.Trick.Happened += computer.AdjustRoleForEachAI;
        table.Trick.Overtrumping += ShrinkBeatenPlay;
        table.KI.Warned += Warn;
        table.KI_new.Warned += Warn;
        table.Seats.IsAIChanged += OnIsAIChanged;
        table.Seats.NotRespondingChanged += OnNotRespondingChanged;
    }

    private void Warn(string message) => log.Debug2(message, LogLevel.Warning);

    private void ShrinkBeatenPlay()
    {
        var (trick, owner) = (table.Trick, table.Trick.Owner!);
        screen.Layout.ArrangeDrawOnTable(
            owner, trick.Challenge, trick.CountPlayersDraws(owner.PlayerId, drawIsConfirmed: true), 1);
    }

    /// <summary>A seat that is given back at the restart of a round is not news: its player has been away.</summary>
    private void OnIsAIChanged(Player player)
    {
        if (player.IsAI)
            screen.Tooltips.Show(Tips.NowAI, player.PlayerName);
        log.Debug2($"player {player.PlayerId} IsAI = {player.IsAI}");
    }

    private void OnNotRespondingChanged(Player player)
    {
        pendingNotices[player.Index]?.Dispose();
        if (player.NotResponding)
            pendingNotices[player.Index] = loop.After(SilenceBeforeNotice, MarkSilent, table.ctDestroy);
        else if (isMarkedAbsent[player.Index])
            Mark(player, player.IsAI ? null : Tips.PlayerIsBack);

        void MarkSilent() => Mark(player, Tips.BadInternet);
    }

    /// <param name="notice">None for a seat that the computer has taken: its player is not back.</param>
    private void Mark(Player player, string? notice)
    {
        screen.Display.SetAbsent(player.TablePosition, isMarkedAbsent[player.Index] = player.NotResponding);
        if (notice is not null)
            screen.Tooltips.Show(notice, player.PlayerName);
    }
}
