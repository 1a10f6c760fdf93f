using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Enemies;
using Vornhal.Game.State;

namespace Vornhal.Game.Level;

/// <summary>
/// A small chevron over each live soldier that is out on the beach (released from its carrier) and
/// far off in the player's view, so a figure a dozen pixels tall is found against sand, sea or night.
/// Distances count as the view shows them (scaled by the field of view over 60 degrees), so through
/// the scope, where soldiers are large, the chevrons go. Near soldiers, dead ones, ones still on a
/// carrier, ones outside the view and ones the ground hides get none.
/// </summary>
public sealed class EnemyMarkers : Component
{
    /// <summary>Seen distance (metres at a 60 degree view) from which a soldier gets its chevron, fading in over <see cref="FadeMetres"/>.</summary>
    public const float NearMetres = 60f, FadeMetres = 12f;
    /// <summary>Beyond this a soldier gets none (the far end of the beach is well inside it).</summary>
    public const float FarMetres = 450f;
    /// <summary>Height of the chevron's tip above the soldier's feet, metres (the figure is about 2.45 m tall).</summary>
    public const float HeadHeight = 2.75f;
    const float ChestHeight = 1.8f;
    /// <summary>Sight lines looked along per frame; each soldier's is looked at again every few frames.</summary>
    const int ChecksPerFrame = 6;

    public Camera? view;
    /// <summary>The canvas whose reference pixels the chevrons are placed in.</summary>
    public Canvas? canvas;
    /// <summary>The chevrons, inactive until used; anchored at the parent's top left, pivot at their tip.</summary>
    public Image[] pool = Array.Empty<Image>();
    public Color tint = Color.White;

    // Sized for a level's soldiers (and the stale entries kept before they are dropped), so soldiers
    // coming into view grow nothing mid-fight.
    readonly List<GameObject> found = new(64);
    readonly Dictionary<GameObject, bool> hidden = new(128, ReferenceEqualityComparer.Instance);
    readonly List<GameObject> gone = new(128);
    int cursor;
    UiRect[] rects = Array.Empty<UiRect>();

    /// <summary>
    /// Whether the ground hides the soldier, as last looked. A few sight lines are looked along each frame,
    /// taking turns through the soldiers (a new one is seen until its first look), so a wave landing at once
    /// costs no more than a few soldiers.
    /// </summary>
    bool Hidden(int index, Vector3 eye, ref int checks)
    {
        var soldier = found[index];
        bool known = hidden.TryGetValue(soldier, out bool h);
        bool due = !known || (index - cursor + found.Count) % found.Count < ChecksPerFrame;
        if (due && checks < ChecksPerFrame)
        {
            checks++;
            h = BehindGround(eye, soldier.Transform.Position + new Vector3(0, ChestHeight, 0));
            hidden[soldier] = h;
        }
        return h;
    }

    void ForgetGone()
    {
        foreach (var s in hidden.Keys) if (s.IsDestroyed || !found.Contains(s)) gone.Add(s);
        for (int i = 0; i < gone.Count; i++) hidden.Remove(gone[i]);
        gone.Clear();
    }

    /// <summary>
    /// The ground (dune or cliff edge) stands between the eye and the soldier. Only the ground counts:
    /// the bunker's own walls let the player's shots through, so a soldier behind them is still a target.
    /// </summary>
    bool BehindGround(Vector3 eye, Vector3 chest)
    {
        var d = chest - eye;
        float dist = d.Length();
        return World.Physics.Raycast(eye, d / dist, dist - 1f, out var hit) && hit.Collider.GameObject.CompareTag(Tags.Ground);
    }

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
        World.FindAllWithTag(Tags.Enemy, found);
        if (hidden.Count > found.Count + 64) ForgetGone();
        int used = 0, checks = 0;
        cursor = found.Count > 0 ? (cursor + ChecksPerFrame) % found.Count : 0;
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
            if (Hidden(i, eye, ref checks)) continue;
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
