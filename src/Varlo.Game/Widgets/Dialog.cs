using System.Numerics;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Widgets;

/// <summary>
/// A card with a title over a column of content, on its own darkening layer. Adding it to the scene opens it,
/// destroying it closes it. Enter presses its first primary button.
/// </summary>
public sealed class Dialog : Modal
{
    public const string CloseButton = "Close";

    private const float CloseSize = 84;
    private const float Rise = 36;
    private const int EntranceMilliseconds = 160;

    private readonly Button close;

    public Dialog(string name, string title, params IReadOnlyList<Node> content)
        : base(name)
    {
        close = new Button(CloseButton, "", () => OnEscape?.Invoke())
        {
            Icon = Glyphs.Close,
            Style = ButtonStyle.Quiet with { Text = Theme.Muted },
            Size = new Vector2(CloseSize),
            Radius = CloseSize / 2,
            X = (Theme.ControlWidth - CloseSize) / 2 + Theme.SpaceSmall,
        };
        Title = Ui.Heading(title, "Title").Sized(Theme.ControlWidth - 2 * CloseSize, 110);
        Card = Add(new Column
        {
            Fill = Theme.Surface.Towards(Color.White, 0.04f),
            FillBottom = Theme.Surface.Towards(Color.Black, 0.15f),
            Border = Theme.Line,
            Radius = Theme.RadiusLarge,
            Shadow = Theme.SpaceLarge,
            Padding = Theme.SpaceLarge,
            Children =
                [new Node { Size = Title.Size with { X = Theme.ControlWidth }, Children = [Title, close] }, .. content],
        });
        DefaultButton = Card.All<Button>().FirstOrDefault(button => button.Style == ButtonStyle.Primary);
        OnEscape = Destroy;
        Attach(new Entrance(Card));
    }

    public Label Title { get; }

    public Column Card { get; }

    /// <summary>Whether the cross and Escape close the dialog.</summary>
    public bool Dismissible
    {
        get => close.Visible;
        init => (close.Visible, OnEscape) = (value, value ? Destroy : null);
    }

    private sealed class Entrance(Node card) : Component
    {
        protected override void OnLoad()
        {
            card.Y = -Rise;
            card.MoveTo(Vector2.Zero, EntranceMilliseconds, Ease.OutCubic);
        }
    }
}
