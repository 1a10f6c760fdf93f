using System.Numerics;
using Raylib_cs;
using Vornhal.Desktop.Rendering;
using Vornhal.Engine;
using EngineColor = Vornhal.Engine.Color;
using EngineImage = Vornhal.Engine.Image;
using RlColor = Raylib_cs.Color;

namespace Vornhal.Desktop.Ui;

/// <summary>
/// Draws the widgets of every active canvas over the 3D view, back to front in the order the engine
/// lays them out (canvas sort order, then tree order). Texts are sized in reference pixels and scale
/// with their canvas. Nothing is allocated per frame once the labels' texts hold still.
/// </summary>
public sealed class UiPainter : IDesktopPart
{
    static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    // Small labels get a raster near their size: scaling a large one far down blurs them.
    const float SmallBelow = 30f;
    readonly UiFont large = new(64);
    readonly UiFont small = new(24);
    // Textures not drawn for this many frames are let go (scene loads make new ones).
    const int KeepFrames = 600;
    readonly GpuTextureCache textures = new();
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextLayout> layouts = new();
    int frame;

    public void BeforeFrame(World world) { }

    public void AfterDraw(World world)
    {
        if (!large.Loaded)
        {
            large.Load(world.Log);
            small.Load(world.Log);
        }
        var ui = world.UI;
        // Lay out again: the frame's components may have moved, shown or hidden widgets since routing.
        ui.Layout(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case EngineImage image: DrawImage(image); break;
                case Text text: DrawText(text); break;
            }
        }
        if (ui.Focused is { } focused) DrawFocus(focused);
        if (++frame % KeepFrames == 0) textures.SweepUnused(frame, KeepFrames);
    }

    static RlColor ToRl(EngineColor c)
    {
        var b = c.To32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    void DrawImage(EngineImage image)
    {
        var color = ToRl(image.DrawColor);
        if (color.A == 0) return;
        var r = image.FilledRect;
        if (r.Width <= 0f || r.Height <= 0f) return;

        if (image.Texture is { } tex)
        {
            var gpu = textures.Get(tex, frame);
            float a = image.FillAmount, w = gpu.Width, h = gpu.Height;
            var src = image.FillDirection switch
            {
                FillDirection.RightToLeft => new Rectangle(w * (1f - a), 0, w * a, h),
                FillDirection.TopToBottom => new Rectangle(0, 0, w, h * a),
                FillDirection.BottomToTop => new Rectangle(0, h * (1f - a), w, h * a),
                _ => new Rectangle(0, 0, w * a, h),
            };
            Raylib.DrawTexturePro(gpu, src, ToRl(r), Vector2.Zero, 0f, color);
            return;
        }

        var scale = image.PixelScale;
        float radius = image.CornerRadius * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float shorter = MathF.Min(r.Width, r.Height);
        if (radius >= 0.5f && shorter > 1f)
        {
            float roundness = MathF.Min(1f, 2f * radius / shorter);
            int segments = Math.Clamp((int)(radius * 0.5f), 4, 16);
            Raylib.DrawRectangleRounded(ToRl(r), roundness, segments, color);
        }
        else Raylib.DrawRectangleRec(ToRl(r), color);
    }

    static readonly RlColor FocusColor = new(255, 200, 60, 255);

    // The pad's focus: a bright ring just outside the widget, over everything drawn.
    static void DrawFocus(Selectable s)
    {
        var r = s.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float k = MathF.Min(MathF.Abs(s.PixelScale.X), MathF.Abs(s.PixelScale.Y));
        float gap = MathF.Max(2f, 5f * k), thick = MathF.Max(2f, 4f * k);
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap);
        float radius = ((s.TargetImage?.CornerRadius ?? 0f) + 5f) * k;
        float shorter = MathF.Min(ring.Width, ring.Height);
        float roundness = shorter > 1f ? MathF.Min(1f, 2f * radius / shorter) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 12, thick, FocusColor);
    }

    void DrawText(Text text)
    {
        string value = text.Value;
        if (value.Length == 0) return;
        var main = ToRl(text.Color);
        if (main.A == 0) return;

        var rect = text.ScreenRect;
        float k = MathF.Abs(text.PixelScale.Y);
        float size = text.Size * k;
        if (size < 1f) return;

        var font = size < SmallBelow ? small : large;
        // Each label's measured lines, kept beside it for as long as the label lives.
        var layout = layouts.GetValue(text, static _ => new TextLayout());
        layout.Update(font, value, size, rect.Width, text.Wrap);

        float lineStep = size * text.LineSpacing;
        float block = size + (layout.Count - 1) * lineStep;
        float top = text.VerticalAlign switch
        {
            VerticalAlign.Middle => rect.Y + (rect.Height - block) * 0.5f,
            VerticalAlign.Bottom => rect.Y + rect.Height - block,
            _ => rect.Y,
        };

        if (text.ShadowOffset != Vector2.Zero && text.ShadowColor.A > 0f)
            DrawLines(font, text, layout, rect, top, size, lineStep, text.ShadowOffset * k, ToRl(text.ShadowColor));
        if (text.OutlineWidth > 0f && text.OutlineColor.A > 0f)
        {
            var outline = ToRl(text.OutlineColor);
            float w = MathF.Max(1f, text.OutlineWidth * k);
            for (int d = 0; d < OutlineDirections.Length; d++)
                DrawLines(font, text, layout, rect, top, size, lineStep, OutlineDirections[d] * w, outline);
        }
        DrawLines(font, text, layout, rect, top, size, lineStep, Vector2.Zero, main);
    }

    static void DrawLines(UiFont font, Text text, TextLayout layout, Rect rect, float top, float size, float lineStep, Vector2 shift, RlColor color)
    {
        string s = text.Value;
        for (int line = 0; line < layout.Count; line++)
        {
            float lw = layout.Width[line];
            float x = text.Align switch
            {
                HorizontalAlign.Center => rect.X + (rect.Width - lw) * 0.5f,
                HorizontalAlign.Right => rect.X + rect.Width - lw,
                _ => rect.X,
            };
            // Whole-pixel line origins keep the glyphs' edges where the raster put them.
            var pen = new Vector2(MathF.Round(x + shift.X), MathF.Round(top + line * lineStep + shift.Y));
            for (int i = layout.Start[line]; i < layout.End[line]; i++)
            {
                if (char.IsLowSurrogate(s[i])) continue;
                int g = font.Glyph(TextLayout.CodepointAt(s, i));
                if (s[i] != ' ') font.Draw(g, pen, size, color);
                pen.X += font.Advance(g, size);
            }
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        large.Dispose();
        small.Dispose();
    }
}
