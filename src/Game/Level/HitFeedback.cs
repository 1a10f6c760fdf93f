using System.Globalization;
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.State;

namespace Vornhal.Game.Level;

/// <summary>What a resolved projectile contact on an enemy was, as the player is told of it.</summary>
public enum HitKind
{
    /// <summary>A soldier killed by a hit on the body.</summary>
    Body,
    /// <summary>A soldier killed by a hit on the head.</summary>
    Head,
    /// <summary>A soldier killed inside a rocket's blast.</summary>
    Blast,
    /// <summary>A vehicle broken by a bomb or a rocket.</summary>
    Vehicle,
    /// <summary>A vehicle struck by something that cannot break it.</summary>
    NoEffect,
}

/// <summary>
/// Tells the player what their shots did, around the crosshair: a quick X for every hit (larger
/// and amber for a head, grey for a hit that does nothing), a "HEAD SHOT" pop above it, the points
/// of the kills beside it (kills that come while the points still show add to them), and a tick and
/// a kill sound. The projectile resolver reports here where it settles a hit; the widgets are built
/// by the level's HUD. Kills made by enemy fire (which score for the player too) show their points
/// only: no marker, no sound.
/// </summary>
public sealed class HitFeedback : Component
{
    /// <summary>How long the X around the crosshair takes to fade, seconds.</summary>
    public const float MarkerSeconds = 0.25f;
    /// <summary>How long "HEAD SHOT" and "NO EFFECT" show, seconds.</summary>
    public const float CalloutSeconds = 0.9f;
    /// <summary>How long the points show after the last kill that added to them, seconds.</summary>
    public const float PointsSeconds = 1.1f;
    public const string HeadShotText = "HEAD SHOT", NoEffectText = "NO EFFECT";

    public static readonly Color BodyColor = Color.Rgb(255, 255, 255);
    public static readonly Color HeadColor = Color.Rgb(255, 178, 36);
    public static readonly Color NoEffectColor = Color.Rgb(150, 154, 158);
    public static readonly Color PointsColor = Color.Rgb(255, 236, 190);
    static readonly Color Outline = new(0, 0, 0, 0.8f);

    /// <summary>The X around the crosshair (a texture with a dark edge, tinted by kind).</summary>
    public Image? marker;
    /// <summary>"HEAD SHOT" / "NO EFFECT", above the crosshair.</summary>
    public Text? callout;
    /// <summary>The points of the kills, beside the crosshair.</summary>
    public Text? points;
    /// <summary>Plays the tick and the kill sound (a plain, non-spatial source).</summary>
    public AudioSource? sound;
    public AudioClip? hitClip, killClip;
    /// <summary>The layer of the player's own projectiles; contacts of others show their points only.</summary>
    public string playerShotLayer = "";

    float markerAge = float.PositiveInfinity, calloutAge = float.PositiveInfinity, pointsAge = float.PositiveInfinity;
    HitKind markerKind;
    bool calloutIsHead;
    int pointsTotal, pointsKills;
    bool hitThisFrame, killThisFrame;
    Vector2 calloutHome, pointsHome;
    readonly Dictionary<long, string> pointTexts = new(128);

    /// <summary>The player's hit feedback, on the object that carries the level controller.</summary>
    public static HitFeedback? Of(GameManager? gm) => gm?.GetComponent<HitFeedback>();

    /// <summary>Total of the points showing, and how many kills made it (0 when none show).</summary>
    public int PointsShowing => pointsAge < PointsSeconds ? pointsTotal : 0;
    public int KillsShowing => pointsAge < PointsSeconds ? pointsKills : 0;

    /// <summary>
    /// A hit settled by <paramref name="shot"/>: <paramref name="points"/> scored (0 for a hit that
    /// killed nothing). Several in one frame (a rocket's blast) show as one flash and one sum.
    /// </summary>
    public void Report(HitKind kind, int points, GameObject shot)
    {
        bool byPlayer = shot.Layer == playerShotLayer;
        if (points > 0)
        {
            if (pointsAge >= PointsSeconds) { pointsTotal = 0; pointsKills = 0; }
            pointsTotal += points;
            pointsKills++;
            pointsAge = 0f;
            if (byPlayer) killThisFrame = true;
        }
        if (!byPlayer) return;
        hitThisFrame = true;
        // One flash per frame; what matters most shows: a head, then a kill, then a hit that did nothing.
        if (markerAge > 0f || Rank(kind) > Rank(markerKind)) markerKind = kind;
        markerAge = 0f;
        if (kind == HitKind.Head) { calloutIsHead = true; calloutAge = 0f; }
        else if (kind == HitKind.NoEffect && !(calloutIsHead && calloutAge < CalloutSeconds)) { calloutIsHead = false; calloutAge = 0f; }
    }

    static int Rank(HitKind k) => k switch { HitKind.Head => 3, HitKind.NoEffect => 0, HitKind.Vehicle => 2, _ => 1 };

    /// <summary>Most kills a rocket's blast is expected to take at once; its points texts are made before the fight.</summary>
    public const int BlastKillsMade = 40;

    protected override void OnStart()
    {
        MakeLikelyTexts();
        if (callout != null) calloutHome = callout.GetComponent<UiRect>()?.AnchoredPosition ?? Vector2.Zero;
        if (points != null) pointsHome = points.GetComponent<UiRect>()?.AnchoredPosition ?? Vector2.Zero;
        Show(marker, false);
        Show(callout, false);
        Show(points, false);
    }

    protected override void OnLateUpdate()
    {
        if (hitThisFrame || killThisFrame) PlaySounds();
        hitThisFrame = killThisFrame = false;
        DrawMarker();
        DrawCallout();
        DrawPoints();
        float dt = Time.DeltaTime;
        markerAge += dt;
        calloutAge += dt;
        pointsAge += dt;
    }

    void PlaySounds()
    {
        if (sound == null || !SavedState.IsOn(World.Prefs, PrefKeys.SoundOn)) return;
        if (hitThisFrame) sound.PlayOneShot(hitClip, 0.8f);
        if (killThisFrame) sound.PlayOneShot(killClip, 0.7f);
    }

    void DrawMarker()
    {
        if (marker == null) return;
        bool on = markerAge < MarkerSeconds;
        Show(marker, on);
        if (!on) return;
        float k = markerAge / MarkerSeconds;
        var (color, size) = markerKind switch
        {
            HitKind.Head => (HeadColor, 1.35f),
            HitKind.Vehicle => (BodyColor, 1.2f),
            HitKind.NoEffect => (NoEffectColor, 0.8f),
            _ => (BodyColor, 1f),
        };
        marker.Color = color.WithAlpha(1f - k * k);
        // Opens out a little as it fades: reads as a strike, never lands on the centre.
        float s = size * (0.9f + 0.25f * k);
        marker.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    void DrawCallout()
    {
        if (callout == null) return;
        bool on = calloutAge < CalloutSeconds;
        Show(callout, on);
        if (!on) return;
        callout.Value = calloutIsHead ? HeadShotText : NoEffectText;
        var c = calloutIsHead ? HeadColor : NoEffectColor;
        float a = Fade(calloutAge, CalloutSeconds);
        callout.Color = c.WithAlpha(a);
        callout.OutlineColor = Outline.WithAlpha(Outline.A * a);
        // Pops in large and settles, drifting up as it goes.
        float pop = calloutAge < 0.08f ? 1.3f - 3.75f * calloutAge : 1f;
        float size = calloutIsHead ? pop : 0.75f;
        callout.Transform.LocalScale = new Vector3(size, size, 1f);
        var rect = callout.GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = calloutHome - new Vector2(0, 14f * calloutAge / CalloutSeconds);
    }

    void DrawPoints()
    {
        if (points == null) return;
        bool on = pointsAge < PointsSeconds;
        Show(points, on);
        if (!on) return;
        points.Value = PointsText(pointsTotal, pointsKills);
        float a = Fade(pointsAge, PointsSeconds);
        points.Color = PointsColor.WithAlpha(a);
        points.OutlineColor = Outline.WithAlpha(Outline.A * a);
        float pop = pointsAge < 0.1f ? 1.25f - 2.5f * pointsAge : 1f;
        points.Transform.LocalScale = new Vector3(pop, pop, 1f);
        var rect = points.GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = pointsHome - new Vector2(0, 10f * pointsAge / PointsSeconds);
    }

    // Full for the first two thirds, then out.
    static float Fade(float age, float life) => Mathx.Clamp01((life - age) / (life / 3f));

    /// <summary>"+40", or "+45  ×3" for three kills together; each made once and kept.</summary>
    string PointsText(int total, int kills)
    {
        long key = (long)total * 1024 + Math.Min(kills, 1023);
        if (!pointTexts.TryGetValue(key, out var s))
        {
            s = kills > 1
                ? string.Create(CultureInfo.InvariantCulture, $"+{total}  ×{kills}")
                : string.Create(CultureInfo.InvariantCulture, $"+{total}");
            pointTexts[key] = s;
        }
        return s;
    }

    // What kills can show, made as the level starts rather than in the frame of a kill: any one, two or three kills
    // together, and a rocket's blast taking up to BlastKillsMade soldiers.
    void MakeLikelyTexts()
    {
        int[] each = [Enemies.Grenade.BodyPoints, Enemies.Grenade.HeadPoints, Enemies.Grenade.BlastPoints, Enemies.Grenade.VehiclePoints];
        for (int a = 0; a < each.Length; a++)
        {
            PointsText(each[a], 1);
            for (int b = a; b < each.Length; b++)
            {
                PointsText(each[a] + each[b], 2);
                for (int c = b; c < each.Length; c++) PointsText(each[a] + each[b] + each[c], 3);
            }
        }
        for (int k = 4; k <= BlastKillsMade; k++) PointsText(k * Enemies.Grenade.BlastPoints, k);
    }

    static void Show(Component? widget, bool on)
    {
        if (widget != null && widget.GameObject.ActiveSelf != on) widget.GameObject.SetActive(on);
    }
}
