/*
 * Paints flat shapes over the view in a fixed order: shock waves, red flash, white flash, bars and
 * fade. Later layers cover earlier ones, so a full fade hides the rest inside the view. Each layer
 * after the waves is skipped at zero strength, and sizes are fractions of the view, so they scale
 * with it.
 */
namespace Gatehold.Desktop;

/// <summary>Draws the scene's full-view effects over the picture and the UI.</summary>
internal static class PostEffectRenderer
{
    /// <summary>Height of each widescreen bar when fully in, as a part of the view's height.</summary>
    private const float BarHeight = 0.12f;

    public static void Draw(PostEffects fx, ViewRect view)
    {
        for (var i = 0; i < fx.WaveCount; i++)
        {
            DrawWave(fx.GetWave(i), view);
        }

        if (fx.RedFlash > 0f)
        {
            DrawHitFlash(fx.RedFlash, view);
        }

        if (fx.WhiteFlash > 0f)
        {
            Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, Paint.WithAlpha(Color.White, fx.WhiteFlash));
        }

        if (fx.Bars > 0f)
        {
            // At Bars 0.5 and a view 1000 pixels high, each bar is 0.5 * 0.12 * 1000 = 60 pixels.
            var h = (int)MathF.Round(fx.Bars * BarHeight * view.Height);
            Raylib.DrawRectangle(view.X, view.Y, view.Width, h, Color.Black);
            Raylib.DrawRectangle(view.X, view.Y + view.Height - h, view.Width, h, Color.Black);
        }

        if (fx.Fade > 0f)
        {
            Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, Paint.WithAlpha(Paint.ToColor(new Vector4(fx.FadeColor, 1f)), fx.Fade));
        }
    }

    private static void DrawWave(ShockWave wave, ViewRect view)
    {
        var t = wave.Progress;
        var center = view.GameToWindow(wave.ViewPoint.X * view.Width, wave.ViewPoint.Y * view.Height);
        var radius = MathF.Max(1f, t * wave.Size * view.Height);
        // The ring thins as progress goes from 0 to 1: in a view 1000 pixels high, from 25 pixels
        // to 7.5, while its alpha falls from 0.8 to 0.
        var thickness = MathF.Max(2f, view.Height * 0.025f * (1f - (0.7f * t)));
        var alpha = (1f - t) * 0.8f;
        Raylib.DrawRing(center, MathF.Max(0f, radius - thickness), radius, 0f, 360f, 64, Paint.WithAlpha(Color.White, alpha));
        // A fainter, warmer ring joins the inner edge of the first; the clamps keep its radii from
        // going negative while the wave is still small.
        Raylib.DrawRing(center, MathF.Max(0f, radius - (thickness * 2.2f)), MathF.Max(0f, radius - thickness), 0f, 360f, 64, Paint.WithAlpha(new Color(255, 240, 200, 255), alpha * 0.35f));
    }

    /// <summary>A red vignette: strong at the edges, a light tint in the middle.</summary>
    private static void DrawHitFlash(float strength, ViewRect view)
    {
        var a = Math.Clamp(strength, 0f, 1f);
        var edge = Paint.WithAlpha(new Color(220, 20, 20, 255), a * 0.9f);
        // The same red at zero alpha, so the gradients change only in opacity and not in hue.
        var clear = Paint.WithAlpha(new Color(220, 20, 20, 255), 0f);
        var band = (int)(view.Width * 0.22f);
        Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, Paint.WithAlpha(new Color(200, 0, 0, 255), a * 0.18f));
        // The band comes from the width on all four sides, so the rim is equally deep everywhere;
        // where two bands overlap, the corners turn stronger.
        Raylib.DrawRectangleGradientV(view.X, view.Y, view.Width, band, edge, clear);
        Raylib.DrawRectangleGradientV(view.X, view.Y + view.Height - band, view.Width, band, clear, edge);
        Raylib.DrawRectangleGradientH(view.X, view.Y, band, view.Height, edge, clear);
        Raylib.DrawRectangleGradientH(view.X + view.Width - band, view.Y, band, view.Height, clear, edge);
    }
}
