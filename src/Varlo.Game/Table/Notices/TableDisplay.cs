using Varlo.Game.Engine;
using Varlo.Platform.Controls;
using Varlo.Platform.Loop;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Shows, hides and writes everything on the table that is neither a card nor a button.</summary>
public sealed class TableDisplay(GameLoop loop, LiveTable table, TableView view, CardObjects cards, ITableLink link)
{
    private readonly Dictionary<string, Node> found = [];

    public void ShowGameObject(string objectName) => SetShown(objectName, true);

    public void HideGameObject(string objectName) => SetShown(objectName, false);

    /// <param name="text">One of <see cref="ButtonLabels"/>, or a plain text.</param>
    public void SetText(string objectName, string text)
    {
        var translated = ButtonLabels.labels.Translate(text, table.LngIndex);
        switch (Find(objectName))
        {
            case ITextHolder holder:
                holder.Text = translated;
                break;
            case Label label:
                label.Text = translated;
                break;
            default:
                link.Log($"No object with name '{objectName}'", Severity.Warning);
                break;
        }
    }

    /// <summary>Clears the table for a new round.</summary>
    public Task CleanUI()
    {
        cards.HideAll();
        foreach (var seat in view.Seats)
            seat.Call.Text = "";
        view.Centre.Info.Text = "";
        CloseWishPanel();
        HideWish();
        HideGameObject(TableObjects.AllRings);
        HideGameObject(TableObjects.AllExchangeFields);
        HideGameObject(TableObjects.BombButton);
        return loop.NextFrame(table.ctDestroy);
    }

    /// <summary>Shows the wish that stands.</summary>
    public void ShowWish(int wish) => (view.Wish.Rank.Text, view.Wish.Visible) = (Ranks.Text(wish), true);

    public void HideWish() => view.Wish.Visible = false;

    /// <summary>Lets the local player choose a wish, starting from the given one.</summary>
    public void OpenWishPanel(int preset = 0)
    {
        view.WishPanel.Slider.Value = preset;
        ChangeWish(preset);
        view.WishPanel.Visible = true;
    }

    public void CloseWishPanel() => view.WishPanel.Visible = false;

    public void ChangeWish(int sliderValue)
    {
        table.UserResponse.MahjongRequest = sliderValue > WishPanel.NoWish ? sliderValue : 0;
        view.WishPanel.Choose(table.UserResponse.MahjongRequest);
    }

    public void Explode() => view.Explosion.Play();

    public void ShowHeader(string text) => (view.Head.Header.Text, view.Head.Header.Visible) = (text, true);

    /// <summary>Shows the round of a six-round table, or how many players wait in the lobby.</summary>
    public void ShowPlayersOnline(string text) => view.Head.ShowCounter(text, table.singleplayerMode);

    public void HidePlayersOnline() => view.Head.HideCounter();

    /// <summary>Marks a seat whose device does not answer.</summary>
    public void SetAbsent(TablePosition seat, bool absent) => view.Seats[(int)seat].Absent.Visible = absent;

    internal Node? Find(string objectName)
    {
        if (!found.TryGetValue(objectName, out var node) && (node = view.Find(objectName)) is not null)
            found[objectName] = node;
        return node;
    }

    internal T Get<T>(string objectName)
        where T : Node =>
        Find(objectName) as T ?? throw new ArgumentException($"The table has no '{objectName}'.", nameof(objectName));

    private void SetShown(string objectName, bool shown)
    {
        if (objectName.EndsWith('*'))
        {
            foreach (var seat in Enum.GetNames<TablePosition>())
                SetShown(objectName[..^1] + seat, shown);
        }
        else if (Find(objectName) is RadialFill ring)
        {
            ring.Amount = shown ? 1 : 0;
        }
        else
        {
            Find(objectName)?.Visible = shown;
        }
    }
}
