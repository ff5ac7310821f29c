using Varlo.Game.Engine;
using Varlo.Game.Table;
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>Plays one stored round again, from the deal to where its log ends.</summary>
public sealed class RoundReplay(
    LiveTable table, UserInput screen, StringTable texts, OpeningReplay opening, TrickReplay tricks, MatchResume resume)
{
    /// <summary>Whether the log held the whole round.</summary>
    /// <param name="isDebug">Runs from the start hands to the log's end without waiting for the player.</param>
    public async Task<bool> ReplayRound(RoundInfo log, bool isDebug)
    {
        await screen.Display.CleanUI();
        table.Round.RoundNumber = log.RoundNumber;
        table.Round.Reset();
        table.Round.Type = isDebug ? VarloRoundType.SkipToRoundEnd : VarloRoundType.Replay;
        table.UserResponse.Reset();
        screen.Display.ShowHeader(texts.Get(RecordTexts.ReplayRound, ("round", log.RoundNumber)));
        screen.Display.HideGameObject(TableObjects.DisplayPoints);

        if (isDebug)
        {
            foreach (var player in table.players)
                resume.RestoreStartHand(player, log);
        }
        else if (!await opening.Show(log))
        {
            return false;
        }

        await tricks.Show(log);
        return log.IsFinished();
    }
}
