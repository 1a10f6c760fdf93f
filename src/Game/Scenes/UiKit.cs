using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Scenes;

/// <summary>Small builders for the game's widgets, so scene code reads as layout.</summary>
public static class UiKit
{
    public static readonly Color Panel = new(0.06f, 0.08f, 0.1f, 0.82f);
    public static readonly Color Accent = Color.Rgb(255, 176, 46);
    public static readonly Color Danger = Color.Rgb(222, 62, 50);
    public static readonly Color Good = Color.Rgb(96, 200, 90);
    public static readonly Color Ink = Color.Rgb(240, 236, 226);
    public static readonly Color Muted = Color.Rgb(170, 176, 180);
    /// <summary>A switch that is off, a secondary button.</summary>
    public static readonly Color Steel = Color.Rgb(58, 70, 82);

    public static GameObject Canvas(World w, string name, int sortOrder = 0)
    {
        var go = w.Create(name);
        go.Layer = "UI";
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    /// <summary>An empty layout node (for grouping and showing or hiding together).</summary>
    public static GameObject Group(World w, Transform parent, string name, UiRect rect)
    {
        var go = w.Create(name, parent);
        go.Layer = "UI";
        go.AddComponent(rect);
        return go;
    }

    public static GameObject Box(World w, Transform parent, string name, UiRect rect, Color color, float radius = 0f, bool blocksPointer = false)
    {
        var go = Group(w, parent, name, rect);
        go.AddComponent(new Image { Color = color, CornerRadius = radius, RaycastTarget = blocksPointer });
        return go;
    }

    public static Text Label(World w, Transform parent, string name, UiRect rect, string text, float size, Color color,
        HorizontalAlign align = HorizontalAlign.Center, VerticalAlign valign = VerticalAlign.Middle)
    {
        var go = Group(w, parent, name, rect);
        return go.AddComponent(new Text
        {
            Value = text, Size = size, Color = color, Align = align, VerticalAlign = valign,
            OutlineWidth = 2f, OutlineColor = new Color(0, 0, 0, 0.75f),
        });
    }

    /// <summary>A rounded button with a centred caption; <paramref name="onClick"/> runs on a click.</summary>
    public static Button Button(World w, Transform parent, string name, UiRect rect, string caption, Color color, Action? onClick, float textSize = 26f, float radius = 14f)
    {
        var go = Group(w, parent, name, rect);
        var img = go.AddComponent(new Image { Color = color, CornerRadius = radius });
        var b = go.AddComponent(new Button { TargetImage = img, HoverColor = new Color(1.1f, 1.1f, 1.1f), PressedColor = new Color(0.75f, 0.75f, 0.75f) });
        // Every button clicks through the scene's "Audio" source, which the sound switch enables or not.
        b.Click += () => w.Find("Audio")?.GetComponent<AudioSource>()?.Play();
        if (onClick != null) b.Click += onClick;
        if (caption.Length > 0)
            Label(w, go.Transform, name + " Text", UiRect.Stretch(), caption, textSize, Ink);
        return b;
    }

    /// <summary>A bar: a dark track, a coloured fill, and a slider that owns the value.</summary>
    public static Slider Bar(World w, Transform parent, string name, UiRect rect, Color fill, float min, float max, float value, float radius = 6f)
    {
        var go = Group(w, parent, name, rect);
        go.AddComponent(new Image { Color = new Color(0, 0, 0, 0.55f), CornerRadius = radius, RaycastTarget = false });
        var fillGo = Group(w, go.Transform, name + " Fill", UiRect.Stretch(3, 3, 3, 3));
        var fillImg = fillGo.AddComponent(new Image { Color = fill, CornerRadius = MathF.Max(0f, radius - 2f), RaycastTarget = false });
        var s = go.AddComponent(new Slider { Fill = fillImg, Interactable = false });
        s.MinValue = min;
        s.MaxValue = max;
        s.Value = value;
        return s;
    }

    public static UiRect At(float ax, float ay, float x, float y, float width, float height) =>
        UiRect.At(new Vector2(ax, ay), new Vector2(x, y), new Vector2(width, height));
}
