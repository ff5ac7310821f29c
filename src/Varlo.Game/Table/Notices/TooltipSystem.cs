using Varlo.Game.Engine;
using Varlo.Platform.Loop;

namespace Varlo.Game.Table;

/// <summary>Shows one timed notice at a time; a newer one takes the place of the one on screen.</summary>
public sealed class TooltipSystem(GameLoop loop, LiveTable table, Tooltip tooltip)
{
    private IDisposable? timer;

    /// <summary>The notice on screen.</summary>
    public Notice? Current { get; private set; }

    public string Text(string key) => Tips.tips.Translate(key, table.LngIndex);

    /// <param name="contentKey">One of <see cref="Tips"/>, or a plain text.</param>
    /// <param name="args">As <see cref="Notice.Compose"/> reads them.</param>
    public void Show(string contentKey, params object[] args)
    {
        var notice = Notice.Compose(contentKey, args, table.LngIndex);
        if (notice.Content.Length == 0)
            return;

        timer?.Dispose();
        Current = notice;
        tooltip.SetText(notice.Content, notice.Header);
        tooltip.Visible = true;
        timer = loop.After(notice.Milliseconds, Hide, table.ctDestroy);
    }

    public void Hide()
    {
        timer?.Dispose();
        Current = null;
        tooltip.Visible = false;
    }
}
