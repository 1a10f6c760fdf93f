using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Enemies;

namespace Vornhal.Game.Level;

/// <summary>
/// A small chevron over each live soldier that is out on the beach (released from its carrier) and
/// far off in the player's view, so a figure a dozen pixels tall is found against sand, sea or night.
/// Distances count as the view shows them (scaled by the field of view over 60 degrees), so through
/// the scope, where soldiers are large, the chevrons go. Near soldiers, dead ones, ones still on a
/// carrier and ones outside the view get none.
/// </summary>
public sealed class EnemyMarkers : Component
{
    /// <summary>Seen distance (metres at a 60 degree view) from which a soldier gets its chevron, fading in over <see cref="FadeMetres"/>.</summary>
    public const float NearMetres = 60f, FadeMetres = 12f;
    /// <summary>Beyond this a soldier gets none (the far end of the beach is well inside it).</summary>
    public const float FarMetres = 450f;
    /// <summary>Height of the chevron's tip above the soldier's feet, metres (the figure is about 2.45 m tall).</summary>
    public const float HeadHeight = 2.75f;

    public Camera? view;
    /// <summary>The canvas whose reference pixels the chevrons are placed in.</summary>
    public Canvas? canvas;
    /// <summary>The chevrons, inactive until used; anchored at the parent's top left, pivot at their tip.</summary>
    public Image[] pool = Array.Empty<Image>();
    public Color tint = Color.White;

    readonly List<GameObject> found = new();
    UiRect[] rects = Array.Empty<UiRect>();

    /// <summary>How many chevrons showed in the last frame.</summary>
    public int Showing { get; private set; }

    protected override void OnStart()
    {
        rects = new UiRect[pool.Length];
        for (int i = 0; i < pool.Length; i++)
        {
            rects[i] = pool[i].GetComponent<UiRect>()!;
            pool[i].GameObject.SetActive(false);
        }
    }

    protected override void OnLateUpdate()
    {
        int used = 0;
        if (view != null && canvas != null && view.IsActiveAndEnabled && World.Graphics.ActiveCamera == view)
            used = Place(view, canvas.Size);
        for (int i = used; i < pool.Length; i++)
            if (pool[i].GameObject.ActiveSelf) pool[i].GameObject.SetActive(false);
        Showing = used;
    }

    int Place(Camera cam, Vector2 size)
    {
        float aspect = size.X / MathF.Max(size.Y, 1f);
        float fovScale = cam.FieldOfView / 60f;
        var eye = cam.Transform.Position;
        World.FindAllWithTag("Enemy", found);
        int used = 0;
        for (int i = 0; i < found.Count && used < pool.Length; i++)
        {
            var soldier = found[i].GetComponent<Enemy2Control>();
            // On a carrier the behaviour is off; a dying soldier is no longer a target.
            if (soldier == null || !soldier.IsActiveAndEnabled || soldier.isDead) continue;
            var tip = found[i].Transform.Position + new Vector3(0, HeadHeight, 0);
            float seen = Vector3.Distance(eye, tip) * fovScale;
            if (seen < NearMetres || seen > FarMetres) continue;
            var vp = cam.WorldToViewport(tip, aspect);
            if (vp.Z <= 0f || vp.X < 0f || vp.X > 1f || vp.Y < 0f || vp.Y > 1f) continue;
            var marker = pool[used];
            rects[used].AnchoredPosition = new Vector2(vp.X * size.X, vp.Y * size.Y);
            marker.Color = tint.WithAlpha(tint.A * Mathx.Clamp01((seen - NearMetres) / FadeMetres));
            if (!marker.GameObject.ActiveSelf) marker.GameObject.SetActive(true);
            used++;
        }
        found.Clear();
        return used;
    }
}
