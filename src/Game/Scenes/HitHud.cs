using Vornhal.Game.State;
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;

namespace Vornhal.Game.Scenes;

/// <summary>
/// The level HUD's hit feedback and far-soldier chevrons: two groups appended to the HUD group
/// (canvas child 1), "Enemy Markers" and, over it, "Hit Feedback" (the X around the crosshair, the
/// "HEAD SHOT" callout above it, the points beside it). The receiver, <see cref="HitFeedback"/>,
/// goes on the player's object, where the projectile resolver finds it through the level controller.
/// </summary>
public static class HitHud
{
    /// <summary>Chevrons at most on screen at once.</summary>
    public const int MarkerPool = 48;

    /// <summary>A warm white: reads on day sand, the sea, night and dusk fog alike, and does not lean on red or green.</summary>
    public static readonly Color MarkerTint = Color.Rgb(255, 242, 210, 225);

    static Texture2D? cross, chevron;

    public static HitFeedback Build(World w, LevelHud hud, GameObject player, Camera view)
    {
        var hudGroup = hud.Canvas.Transform.GetChild(LevelCanvasSlots.Hud);

        var markersGroup = UiKit.Group(w, hudGroup, "Enemy Markers", UiRect.Stretch());
        var pool = new Image[MarkerPool];
        for (int i = 0; i < pool.Length; i++)
        {
            var m = UiKit.Group(w, markersGroup.Transform, "Enemy Marker", UiRect.At(Vector2.Zero, Vector2.Zero, new Vector2(12, 9), new Vector2(0.5f, 1f)));
            pool[i] = m.AddComponent(new Image { Texture = Chevron, Color = MarkerTint, RaycastTarget = false });
            m.SetActive(false);
        }
        markersGroup.AddComponent(new EnemyMarkers { view = view, canvas = hud.Canvas.GetComponent<Canvas>(), pool = pool, tint = MarkerTint });

        var group = UiKit.Group(w, hudGroup, "Hit Feedback", UiRect.Stretch()).Transform;
        var marker = UiKit.Group(w, group, "Hit Marker", UiKit.At(0.5f, 0.5f, 0, 0, 44, 44));
        var markerImage = marker.AddComponent(new Image { Texture = Cross, Color = HitFeedback.BodyColor, RaycastTarget = false });
        var callout = UiKit.Label(w, group, "Hit Callout", UiKit.At(0.5f, 0.5f, 0, -64, 320, 34), HitFeedback.HeadShotText, 27, HitFeedback.HeadColor);
        var points = UiKit.Label(w, group, "Kill Points", UiKit.At(0.5f, 0.5f, 132, -36, 180, 32), "", 27, HitFeedback.PointsColor, HorizontalAlign.Left);

        var sound = w.Create("Hit Sound");
        var source = sound.AddComponent(new AudioSource { Volume = 1f });

        return player.AddComponent(new HitFeedback
        {
            marker = markerImage,
            callout = callout,
            points = points,
            sound = source,
            hitClip = Sounds.HitTick,
            killClip = Sounds.KillConfirm,
            playerShotLayer = Projectiles.ShotLayer,
        });
    }

    /// <summary>Four short white strokes on the diagonals with a dark edge, leaving the middle open for the crosshair and the target.</summary>
    public static Texture2D Cross { get { lock (ContentLock.Gate) return cross ??= Draw("hit-cross", 64, 64, (x, y) =>
    {
        // In units of the 44-pixel box the marker is drawn at.
        const float scale = 44f / 64f, inner = 8.5f, outer = 19f, half = 1.6f;
        float px = (x + 0.5f) * scale - 22f, py = (y + 0.5f) * scale - 22f;
        float ax = MathF.Abs(px), ay = MathF.Abs(py);
        // Distance to the segment from (inner, inner) to (outer, outer) / sqrt 2 along the diagonal.
        float along = (ax + ay) * 0.70710678f, across = MathF.Abs(ax - ay) * 0.70710678f;
        float clamped = Math.Clamp(along, inner, outer);
        float d = MathF.Sqrt((along - clamped) * (along - clamped) + across * across);
        return d - half;
    }); } }

    /// <summary>A small downward-pointing triangle with a dark edge.</summary>
    public static Texture2D Chevron { get { lock (ContentLock.Gate) return chevron ??= Draw("enemy-chevron", 28, 22, (x, y) =>
    {
        // Triangle with its tip at the bottom centre, inset by the edge width.
        float px = x + 0.5f, py = y + 0.5f;
        const float w = 28f, h = 22f, edge = 3f;
        float halfWidth = (w * 0.5f - edge) * (1f - (py - edge) / (h - 2f * edge));
        float dx = MathF.Abs(px - w * 0.5f) - halfWidth;
        float dTop = edge - py, dBottom = py - (h - edge);
        // Signed distance, roughly: inside negative.
        float slant = dx * 0.8f;
        return MathF.Max(MathF.Max(dTop, dBottom), slant);
    }); } }

    // A white shape from a signed distance in pixels (negative inside), with a dark edge about two pixels wide.
    static Texture2D Draw(string name, int width, int height, Func<int, int, float> distance)
    {
        var t = new Texture2D(width, height, name) { Repeat = false };
        const float edge = 2.2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = distance(x, y);
                float fill = Mathx.Clamp01(0.5f - d);
                float ring = Mathx.Clamp01(0.5f - (d - edge));
                byte v = (byte)(255f * fill);
                byte a = (byte)(255f * MathF.Max(fill, ring * 0.8f));
                t.SetPixel(x, y, new Color32(v, v, v, a));
            }
        t.Apply();
        return t;
    }
}
