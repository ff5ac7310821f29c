/*
 * Draws the felt, then walks the scene's tree from back to front, handing each node to the painter
 * for its kind. The painters share one SKPaint and set it up anew for each shape, so nothing may
 * count on its state between calls, and a renderer serves one thread at a time. Felt and sprite
 * bitmaps are kept between frames until the viewport changes.
 */
using SkiaSharp;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Drawing;

/// <summary>Draws scenes on any canvas, a window's or a bitmap's. Keep it: it keeps what it has rasterised.</summary>
public sealed class Renderer : IDisposable
{
    private readonly SKPaint paint = new();
    private readonly ShapePainter shapes;
    private readonly SpritePainter sprites;
    private readonly TextPainter texts;
    private readonly FieldPainter fields;
    private readonly ExplosionPainter explosions;
    private SKImage? felt;

    public Renderer()
    {
        shapes = new ShapePainter(paint);
        sprites = new SpritePainter(paint);
        texts = new TextPainter(paint);
        fields = new FieldPainter(paint, texts);
        explosions = new ExplosionPainter(paint);
    }

    public void Draw(Scene scene, SKCanvas canvas, Viewport viewport)
    {
        // The felt's own size records which viewport it was woven for.
        if (felt is null || new Viewport(felt.Width, felt.Height) != viewport)
        {
            felt?.Dispose();
            felt = Felt.Weave(viewport);
            // Sprite bitmaps are made for an exact pixel width, so those of the old size would
            // mostly just take up memory.
            sprites.Forget();
        }

        using var restore = new SKAutoCanvasRestore(canvas);
        canvas.DrawImage(felt, 0, 0, SKSamplingOptions.Default);

        // From here on the canvas works in scene units, with y = 0 at the bottom edge of the
        // screen and negative values above it.
        var origin = viewport.ToPixel(default);
        canvas.Translate(origin.X, origin.Y);
        canvas.Scale(viewport.Scale);
        var screen = new SKRect(Screen.Left, -Screen.Height, Screen.Right, 0);
        // Must come before the clip to the screen, which would shut out the margins.
        ShadeMargins(canvas, scene, screen);
        canvas.ClipRect(screen);
        Draw(canvas, scene, 1);
    }

    /// <summary>The texts on show that do not fit their box even at the smallest size.</summary>
    public IEnumerable<string> ClippedTexts(Scene scene) =>
        from node in scene.SelfAndDescendants()
        where node.IsShown
        let block = node switch
        {
            // Of a field only the placeholder is looked at, not what has been typed.
            Label label => TextBlock.Of(label),
            InputField field => FieldPainter.PlaceholderOf(field),
            _ => default,
        }
        where texts.IsClipped(block)
        select block.Text;

    public void Dispose()
    {
        // The painters only borrow the paint, so it is released here, after them.
        felt?.Dispose();
        sprites.Dispose();
        texts.Dispose();
        paint.Dispose();
    }

    /// <summary>In a window of another shape, the felt beside the screen darkens with it.</summary>
    private static void ShadeMargins(SKCanvas canvas, Scene scene, SKRect screen)
    {
        using var restore = new SKAutoCanvasRestore(canvas);
        // Leaves just the area outside the screen. Only modals directly under the scene count.
        canvas.ClipRect(screen, SKClipOperation.Difference);
        foreach (var modal in scene.Children.OfType<Modal>().Where(modal => modal.IsShown))
            canvas.DrawColor(modal.Fill.ToSkia(modal.Alpha), SKBlendMode.SrcOver);
    }

    /// <summary>
    /// A greater Z lies further back. The sort is stable, so among equals the later child is drawn
    /// on top.
    /// </summary>
    private static IEnumerable<Node> FromBackToFront(IReadOnlyList<Node> nodes) =>
        nodes.Count > 1 ? nodes.OrderByDescending(node => node.Z) : nodes;

    private void Draw(SKCanvas canvas, Node node, float opacity)
    {
        // Opacity multiplies down the tree: a child at 0.5 in a parent at 0.5 is drawn at 0.25. At
        // zero the whole branch is skipped.
        opacity *= Math.Clamp(node.Alpha, 0, 1);
        if (!node.Visible || node.Scale == 0 || opacity == 0)
            return;

        // The canvas counts y downwards and angles clockwise.
        canvas.Save();
        canvas.Translate(node.X, -node.Y);
        canvas.RotateDegrees(-node.Rotation);
        canvas.Scale(node.Scale);
        // The wider box allows for shadows and focus rings outside the node. Only the node itself
        // is skipped, since its children may lie beyond its box.
        if (!canvas.QuickReject(SKRect.Inflate(node.Box(), Theme.SpaceHuge, Theme.SpaceHuge)))
            DrawItself(canvas, node, opacity);

        // Clips after the node has drawn itself, or its own shadow and focus ring would be cut
        // off.
        if (node.ClipsChildren)
            canvas.ClipRounded(node.Box(), node is Panel { Fill.Alpha: > 0 } panel ? panel.Radius : 0);
        foreach (var child in FromBackToFront(node.Children))
            Draw(canvas, child, opacity);
        canvas.Restore();
    }

    private void DrawItself(SKCanvas canvas, Node node, float opacity)
    {
        switch (node)
        {
            // Must stand before Panel, which matches input fields as well. Kinds not listed draw
            // nothing but still have their children drawn.
            case InputField field:
                shapes.Draw(canvas, field, opacity);
                fields.Draw(canvas, field, opacity);
                break;
            case Panel panel:
                shapes.Draw(canvas, panel, opacity);
                break;
            case Sprite sprite:
                sprites.Draw(canvas, sprite, opacity);
                break;
            case Label label:
                texts.Draw(canvas, TextBlock.Of(label), label.Color.ToSkia(opacity));
                break;
            case RadialFill ring:
                shapes.Draw(canvas, ring, opacity);
                break;
            case Explosion explosion:
                explosions.Draw(canvas, explosion, opacity);
                break;
        }
    }
}
