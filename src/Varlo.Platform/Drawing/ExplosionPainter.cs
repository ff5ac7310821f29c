/*
 * Draws a flash, then a shock wave, then sparks, each computed from Progress without state kept
 * between frames. Draw divides Progress by the part of the playing time a layer lasts, giving its
 * age, and a layer whose age has reached 1 is left out. Everything is drawn around the canvas
 * origin, so the caller has to place that at the explosion's centre.
 */
using SkiaSharp;
using Varlo.Platform.Controls;

namespace Varlo.Platform.Drawing;

/// <summary>Draws an explosion from its progress alone, so that nothing is simulated while nobody looks.</summary>
internal sealed class ExplosionPainter(SKPaint paint)
{
    private const int Sparks = 72;
    /// <summary>
    /// In radians, about 137.5 degrees; turning by it each time spreads the sparks without lining
    /// them up in spokes.
    /// </summary>
    private const float GoldenAngle = 2.399963f;

    private static readonly Color Fire = Color.Hex(0xF26A2E);

    public void Draw(SKCanvas canvas, Explosion explosion, float opacity)
    {
        if (!explosion.IsPlaying)
            return;

        var reach = MathF.Max(explosion.Width, explosion.Height) / 2;
        DrawFlash(canvas, reach, explosion.Progress / 0.55f, opacity);
        DrawShockWave(canvas, reach, explosion.Progress / 0.6f, opacity);
        // Each spark lasts between 0.55 and 1 of the whole, so all are gone at the end. Spark 1
        // has a scatter of 0.318 and lasts about 0.69.
        for (var spark = 0; spark < Sparks; spark++)
            DrawSpark(canvas, reach, spark, explosion.Progress / (0.55f + 0.45f * Scatter(spark, 0.318f)), opacity);
    }

    /// <summary>
    /// Fast at first, then slower: half the age already covers 0.875 of the way.
    /// </summary>
    private static float Slowing(float age) => 1 - MathF.Pow(1 - Math.Clamp(age, 0, 1), 3);

    /// <summary>A share between 0 and 1 that looks random but is the same in every frame.</summary>
    private static float Scatter(int spark, float stride) => spark * stride % 1;

    private void DrawFlash(SKCanvas canvas, float reach, float age, float opacity)
    {
        if (age >= 1)
            return;

        var radius = reach * (0.25f + 0.55f * Slowing(age));
        using var glow = SKShader.CreateRadialGradient(
            SKPoint.Empty, radius, [Theme.Paper.ToSkia(), Theme.Accent.ToSkia(), Fire.ToSkia(0.6f), Fire.ToSkia(0)],
            SKShaderTileMode.Clamp);
        paint.With(Color.White.ToSkia(opacity * (1 - age * age))).Shader = glow;
        canvas.DrawCircle(SKPoint.Empty, radius, paint);
    }

    private void DrawShockWave(SKCanvas canvas, float reach, float age, float opacity)
    {
        if (age < 1)
            canvas.DrawCircle(SKPoint.Empty, reach * Slowing(age),
                paint.With(Theme.Paper.ToSkia(opacity * 0.6f * (1 - age)), reach * 0.06f * (1 - age)));
    }

    private void DrawSpark(SKCanvas canvas, float reach, int spark, float age, float opacity)
    {
        if (age >= 1)
            return;

        var (sin, cos) = MathF.SinCos(spark * GoldenAngle);
        var range = reach * (0.35f + 0.65f * Scatter(spark, 0.754f));
        // The last term grows with the square of time and pulls sparks down, as y grows downwards
        // on the canvas.
        SKPoint At(float time) =>
            new(cos * range * Slowing(time), sin * range * Slowing(time) + reach * 0.15f * time * time);

        // The colour is fully reached after a quarter of the spark's life.
        var color = Theme.Paper.Towards(spark % 3 == 0 ? Fire : Theme.Accent, MathF.Min(1, age * 4));
        // The line runs from where the spark was 0.07 of its life ago, so the streak shortens as
        // the spark slows.
        canvas.DrawLine(At(age - 0.07f), At(age),
            paint.With(color.ToSkia(opacity * (1 - age * age)), reach * 0.03f * (1.2f - age)));
    }
}
