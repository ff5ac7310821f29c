using System.Numerics;
using Varlo.Platform.Drawing;
using Varlo.Platform.Loop;

namespace Varlo.Platform.Controls;

/// <summary>A caption, an icon or both, to be clicked or held. Further children make it a row of a list.</summary>
public class Button : Control
{
    private const float IconShare = 0.5f;

    private readonly Sprite icon = new();
    private bool wasHeld;

    public Button(string name = "", string text = "", Action? onClick = null)
        : base(name)
    {
        Caption = new Label(text: text) { Bold = true };
        OnClick = onClick;
        Add(icon, Caption);
        Size = UsualSize;
    }

    /// <summary>A button whose work goes on over several frames; a failure of it is logged.</summary>
    public Button(string name, string text, Func<Task> onClick)
        : this(name, text)
    {
        OnClick = () => Scene?.Stage.Loop.Start(onClick, name);
    }

    public Label Caption { get; }

    public string Text
    {
        get => Caption.Text;
        set
        {
            var wasEmpty = Caption.Text.Length == 0;
            Caption.Text = value;
            Restyle(wasEmpty != (value.Length == 0));
        }
    }

    /// <summary>A white picture, drawn in the text's colour: left of the caption, or alone in the middle.</summary>
    public Picture? Icon
    {
        get => icon.Picture;
        set
        {
            icon.Picture = value;
            Restyle();
        }
    }

    public ButtonStyle Style { get; set => Restyle(Set(ref field, value)); } = ButtonStyle.Secondary;

    /// <summary>Called on release, unless the press had already become a hold.</summary>
    public Action? OnClick { get; set; }

    /// <summary>Called once the button has been kept down for <see cref="HoldMilliseconds"/>.</summary>
    public Action? OnHold { get; set; }

    /// <summary>0 for a button that is only clicked.</summary>
    public int HoldMilliseconds { get; set; }

    public float HoldProgress { get; private set => Set(ref field, value); }

    internal override void OnPress(Vector2 point)
    {
        wasHeld = false;
        if (HoldMilliseconds > 0 && Scene is { Stage.Loop: var loop })
            loop.Start(() => WatchHold(loop));
    }

    internal override void OnClickEnded()
    {
        if (!wasHeld)
            Activate();
    }

    internal override void Activate()
    {
        if (Interactable)
            OnClick?.Invoke();
    }

    protected override void Restyle()
    {
        var style = Interactable ? Style : ButtonStyle.Disabled;
        var fill = !Interactable ? style.Fill
            : IsPressed ? style.Fill.Towards(Color.Black, 0.18f)
            : IsHovered ? style.Fill.Towards(Color.White, 0.12f)
            : style.Fill;
        var raised = style.Raised && !IsPressed;
        Fill = raised ? fill.Towards(Color.White, 0.08f) : fill;
        FillBottom = raised ? fill.Towards(Color.Black, 0.08f) : null;
        Shadow = raised ? Theme.SpaceSmall : 0;
        Border = style.Border;
        Caption.Color = icon.Tint = style.Text;

        var side = MathF.Min(Width, Height) * IconShare;
        var margin = MathF.Min(Theme.Space, Width / 12);
        var beside = Icon is not null && Text.Length > 0;
        icon.Size = new Vector2(side);
        icon.X = beside ? margin * 1.4f + (side - Width) / 2 : 0;
        Caption.Size = new Vector2(Width - 2 * (beside ? 2 * margin + side : margin), Height - Theme.SpaceSmall);
    }

    private async Task WatchHold(GameLoop loop)
    {
        var since = loop.Elapsed;
        while (!wasHeld && IsPressed && IsHovered && Interactable && IsShown && HoldMilliseconds > 0)
        {
            HoldProgress = (float)(loop.Elapsed - since).TotalMilliseconds / HoldMilliseconds;
            if (HoldProgress >= 1)
            {
                (wasHeld, HoldProgress) = (true, 0);
                OnHold?.Invoke();
                return;
            }

            await loop.NextFrame();
        }

        HoldProgress = 0;
    }
}
