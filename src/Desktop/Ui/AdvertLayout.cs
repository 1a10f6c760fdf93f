using System.Numerics;
using Vornhal.Engine;
using Vornhal.Ads;

namespace Vornhal.Desktop.Ui;

/// <summary>Where the advert overlay puts its parts in a window, shared by drawing and the pointer.</summary>
public static class AdvertLayout
{
    /// <summary>Window pixels per reference pixel (the canvas rule: 1280 x 720 fits the window).</summary>
    public static float Scale(Vector2 screen) => MathF.Max(0.25f, MathF.Min(screen.X / 1280f, screen.Y / 720f));

    /// <summary>The close (or skip) button, top right.</summary>
    public static Rect CloseButton(Vector2 screen)
    {
        float s = Scale(screen);
        var size = new Vector2(150f, 56f) * s;
        return new Rect(new Vector2(screen.X - size.X - 24f * s, 24f * s), size);
    }

    /// <summary>The advert's card in the middle of the window.</summary>
    public static Rect Card(Vector2 screen)
    {
        float s = Scale(screen);
        var size = new Vector2(760f, 400f) * s;
        return new Rect((screen - size) * 0.5f, size);
    }

    /// <summary>A video's progress bar along the bottom.</summary>
    public static Rect Progress(Vector2 screen)
    {
        float s = Scale(screen);
        return new Rect(new Vector2(60f * s, screen.Y - 60f * s), new Vector2(screen.X - 120f * s, 18f * s));
    }

    /// <summary>A banner's strip: its size in reference pixels (the full width for the marker), at its position.</summary>
    public static Rect Banner(Vector2 screen, AdSize size, AdPosition position)
    {
        float s = Scale(screen) * 1.5f;
        float w = size.IsFullWidth ? screen.X : MathF.Min(screen.X, size.Width * s);
        float h = size.Height * s;
        float x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.TopRight or AdPosition.BottomRight => screen.X - w,
            _ => (screen.X - w) * 0.5f,
        };
        float y = position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0f,
            AdPosition.Center => (screen.Y - h) * 0.5f,
            _ => screen.Y - h,
        };
        return new Rect(new Vector2(x, y), new Vector2(w, h));
    }
}
