using System.Globalization;
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Enemies;
using Vornhal.Game.State;

namespace Vornhal.Game.Level;

/// <summary>What took or gave the health.</summary>
public enum DamageSource { Soldier, Shell, Rocket, Crate }

/// <summary>What is announced at the screen's edge while it attacks from outside the view.</summary>
public enum ThreatKind { Soldier, Tank, Rocket }

/// <summary>
/// The player's sense of being hit, on the player's object. Whatever changes the health reports its
/// source just before it calls <see cref="GameManager.PlayerHealth"/>; the health bar's own change
/// event then says whether (and by how much) the health really moved, so only real changes are cued:
/// a red vignette scaled by the loss, an arc round the crosshair pointing at the source as the player
/// faces now, a small shake of the view for a soldier's hit (projectiles shake the player themselves) and a grunt; healing flashes green with its amount. Low health pulses red.
/// Attackers, firing tanks and homing rockets outside the view get arrows at the screen's edge, and a
/// rocket in flight the "INCOMING" warning. The ear gets the same: a heartbeat while the health is
/// low, quicker the lower it is, and an alarm for each rocket launched.
/// </summary>
public sealed class DamageFeedback : Component
{
    // Set by the HUD builder ---------------------------------------------------------------------
    public Slider? health;
    /// <summary>The player's camera, which decides what is in view.</summary>
    public Camera? view;
    public Canvas? canvas;
    public Image? hurtVignette, healVignette;
    /// <summary>Arcs round the crosshair, one per recent source.</summary>
    public Image[] markers = Array.Empty<Image>();
    /// <summary>Arrows at the screen's edge, one per threat (or group of threats in one direction).</summary>
    public Image[] edgeMarkers = Array.Empty<Image>();
    public Text? incoming;
    public Text? healAmount;
    public AudioClip? hurtSnd;
    /// <summary>Beats over and over while the health is low and the player alive.</summary>
    public AudioClip? heartbeatSnd;
    /// <summary>Played once for each rocket launched at the player.</summary>
    public AudioClip? rocketWarnSnd;
    /// <summary>
    /// The small shake of a soldier's hit, on the camera alone: the player's object (whose position the
    /// enemies aim and walk at) shakes only for projectiles, as it always has.
    /// </summary>
    public CameraShake? viewShake;

    /// <summary>Seconds a direction marker takes to fade.</summary>
    public const float MarkerSeconds = 1.5f;
    /// <summary>Below this health the vignette pulses.</summary>
    public const float LowHealth = 30f;
    /// <summary>Arrow sizes at the edge, reference pixels.</summary>
    public const float ArrowSize = 56f, RocketArrowSize = 72f;
    /// <summary>Distance of the edge arrows from the sides and from the top and bottom, reference pixels.</summary>
    public static readonly Vector2 EdgeInset = new(56f, 70f);

    public static readonly Color HurtColor = new(0.86f, 0.06f, 0.04f), HealColor = new(0.3f, 0.95f, 0.35f);
    static readonly Color SoldierColor = Color.Rgb(255, 196, 70), TankColor = Color.Rgb(255, 138, 40), RocketColor = Color.Rgb(255, 64, 44);

    const float FlashFade = 1.25f;          // vignette alpha lost per second
    const float HealFlash = 0.42f, HealSeconds = 1.3f;
    static readonly float SameDirection = MathF.Cos(12f * Mathx.Deg2Rad); // a hit this near an earlier one's direction refreshes its marker
    const float SoldierShakeSeconds = 0.12f;
    const float HurtSoundGap = 0.25f;
    /// <summary>Seconds between heartbeats just under the low mark and at the very end of the health.</summary>
    public const float SlowBeat = 1f, FastBeat = 0.6f;
    const float SoldierMemory = 1.25f, TankMemory = 3.5f, RocketGone = 3f;
    const float OnScreen = 0.95f;           // of the half view: nearer the edge than this counts as off screen
    const float MergeDegrees = 8f;
    const int MaxThreats = 64;

    struct Marker { public Vector3 source; public float age, strength; public bool live; }
    struct Threat { public Component? source; public ThreatKind kind; public float seen; }

    Marker[] marks = Array.Empty<Marker>();
    readonly Threat[] threats = new Threat[MaxThreats];
    float[] placedAngle = Array.Empty<float>();
    ThreatKind[] placedKind = Array.Empty<ThreatKind>();
    UiRect?[] markerRects = Array.Empty<UiRect?>(), edgeRects = Array.Empty<UiRect?>();
    UiRect? healRect;

    GameManager? gm;
    bool pending;
    DamageSource pendingKind;
    Vector3 pendingSource;
    float lastHealth;
    float hurtFlash, healFlash, healAge = float.MaxValue, lastHurtSound = float.MinValue, nextBeat;
    Vector2 healRest;
    Action<float>? onChanged;

    /// <summary>
    /// Tells the player's feedback that <paramref name="amount"/> (negative heals) is about to be taken
    /// from <paramref name="sourcePosition"/>; call it just before <see cref="GameManager.PlayerHealth"/>.
    /// </summary>
    public static void Report(World world, float amount, Vector3 sourcePosition, DamageSource source)
    {
        var f = Of(world);
        if (f == null || amount == 0f) return;
        f.pending = true;
        f.pendingKind = source;
        f.pendingSource = sourcePosition;
    }

    /// <summary>Announces <paramref name="source"/> as attacking the player now (soldiers each cycle, tanks each shot, rockets at launch).</summary>
    public static void Threaten(World world, Component source, ThreatKind kind) => Of(world)?.Track(source, kind);

    /// <summary>Where a projectile passing the player came from: back along its flight.</summary>
    public static Vector3 CameFrom(Transform projectile, Vector3 velocity)
    {
        var back = velocity.LengthSquared() > 1e-6f ? Vector3.Normalize(velocity) : projectile.Forward;
        return projectile.Position - back * 30f;
    }

    static DamageFeedback? Of(World world) => world.FindWithTag(Tags.MainCamera)?.GetComponent<DamageFeedback>();

    protected override void OnStart()
    {
        marks = new Marker[markers.Length];
        markerRects = Rects(markers);
        edgeRects = Rects(edgeMarkers);
        placedAngle = new float[edgeMarkers.Length];
        placedKind = new ThreatKind[edgeMarkers.Length];
        healRect = healAmount?.GameObject.GetComponent<UiRect>();
        if (healRect != null) healRest = healRect.AnchoredPosition;
        if (health != null)
        {
            lastHealth = health.Value;
            onChanged = Changed;
            health.OnValueChanged += onChanged;
        }
        HideAll();
    }

    static UiRect?[] Rects(Image[] images)
    {
        var rects = new UiRect?[images.Length];
        for (int i = 0; i < images.Length; i++) rects[i] = images[i].GameObject.GetComponent<UiRect>();
        return rects;
    }

    protected override void OnDestroy()
    {
        if (health != null && onChanged != null) health.OnValueChanged -= onChanged;
    }

    void HideAll()
    {
        hurtVignette?.GameObject.SetActive(false);
        healVignette?.GameObject.SetActive(false);
        foreach (var m in markers) m.GameObject.SetActive(false);
        foreach (var m in edgeMarkers) m.GameObject.SetActive(false);
        incoming?.GameObject.SetActive(false);
        healAmount?.GameObject.SetActive(false);
    }

    // The bar moved: cue it if someone said where from.
    void Changed(float value)
    {
        float delta = value - lastHealth;
        lastHealth = value;
        if (!pending) return;
        pending = false;
        if (delta < 0f) Hurt(-delta, pendingKind, pendingSource);
        else if (delta > 0f) Heal(delta);
    }

    void Hurt(float amount, DamageSource kind, Vector3 source)
    {
        hurtFlash = MathF.Max(hurtFlash, FlashFor(amount));
        if (kind != DamageSource.Crate) Mark(source, amount);

        if (kind == DamageSource.Soldier && viewShake != null && viewShake.IsActiveAndEnabled)
            viewShake.shakeDuration = MathF.Max(viewShake.shakeDuration, SoldierShakeSeconds);

        if (hurtSnd != null && Time.Time - lastHurtSound >= HurtSoundGap && SavedState.IsOn(World.Prefs, PrefKeys.SoundOn))
        {
            lastHurtSound = Time.Time;
            World.Audio.PlayClipAtPoint(hurtSnd, Transform.Position, 0.8f);
        }
    }

    /// <summary>The red vignette's alpha for a loss of <paramref name="amount"/>: a soldier's hit shows, a rocket's stands out.</summary>
    public static float FlashFor(float amount) => Mathx.Clamp(0.22f + 0.1f * amount, 0.28f, 0.8f);

    void Mark(Vector3 source, float amount)
    {
        int pick = -1, free = -1, oldest = -1;
        var eye = view?.Transform.Position ?? Transform.Position;
        var way = Flatten(source - eye);
        for (int i = 0; i < marks.Length; i++)
        {
            if (!marks[i].live) { if (free < 0) free = i; continue; }
            // Hits from one direction share an arc, however many soldiers stand there.
            if (Vector3.Dot(way, Flatten(marks[i].source - eye)) > SameDirection) { pick = i; break; }
            if (oldest < 0 || marks[i].age > marks[oldest].age) oldest = i;
        }
        if (pick < 0) pick = free >= 0 ? free : oldest;
        if (pick < 0) return;
        ref var m = ref marks[pick];
        m.strength = m.live && m.age < MarkerSeconds ? MathF.Max(m.strength * (1f - m.age / MarkerSeconds), amount) : amount;
        m.source = source;
        m.age = 0f;
        m.live = true;
    }

    void Heal(float amount)
    {
        healFlash = HealFlash;
        healAge = 0f;
        if (healAmount != null) healAmount.Value = "+" + amount.ToString("0.#", CultureInfo.InvariantCulture);
    }

    void Track(Component source, ThreatKind kind)
    {
        float now = Time.Time;
        int free = -1, oldest = 0;
        for (int i = 0; i < threats.Length; i++)
        {
            if (threats[i].source == source)
            {
                threats[i].seen = now;
                threats[i].kind = kind;
                return;
            }
            if (threats[i].source == null) { if (free < 0) free = i; }
            else if (threats[i].seen < threats[oldest].seen) oldest = i;
        }
        int at = free >= 0 ? free : oldest;
        threats[at] = new Threat { source = source, kind = kind, seen = now };
        // A new rocket is one launch: one alarm, while the fight is on.
        if (kind == ThreatKind.Rocket && rocketWarnSnd != null && Playing && SavedState.IsOn(World.Prefs, PrefKeys.SoundOn))
            World.Audio.PlayClipAtPoint(rocketWarnSnd, Transform.Position, 0.7f);
    }

    // The frame -------------------------------------------------------------------------------------

    protected override void OnLateUpdate()
    {
        // A report whose call changed nothing (the bar at zero) must not colour a later change.
        pending = false;
        float dt = Time.DeltaTime, now = Time.Time;

        hurtFlash = MathF.Max(0f, hurtFlash - FlashFade * dt);
        float pulse = 0f;
        float hp = health?.Value ?? 100f;
        if (hp > 0f && hp < LowHealth)
        {
            float wave = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 1.3f * now);
            pulse = (0.3f + 0.22f * wave) * (1f + 0.4f * (LowHealth - hp) / LowHealth);
        }
        Show(hurtVignette, HurtColor, MathF.Max(hurtFlash, pulse));
        Heartbeat(hp, now);

        healFlash = MathF.Max(0f, healFlash - HealFlash / 0.7f * dt);
        Show(healVignette, HealColor, healFlash);
        UpdateHealAmount(dt);

        // Once the level is won or lost the end panels own the screen: no arcs or edge arrows over them.
        bool playing = Playing;
        bool inView = playing && view != null && view.IsActiveAndEnabled && World.Graphics.ActiveCamera == view;
        UpdateMarkers(dt, inView);
        UpdateThreats(now, inView);
    }

    bool Playing
    {
        get
        {
            gm ??= GetComponent<GameManager>();
            return !GameManager.gameoverbooladi && !(gm?.levelcompltebool ?? false);
        }
    }

    // A beat as soon as the health falls low, then one each period (shorter as it falls) while it stays low.
    void Heartbeat(float hp, float now)
    {
        bool low = hp > 0f && hp < LowHealth && Playing;
        if (!low || heartbeatSnd == null || !SavedState.IsOn(World.Prefs, PrefKeys.SoundOn))
        {
            nextBeat = now;
            return;
        }
        if (now < nextBeat) return;
        World.Audio.PlayClipAtPoint(heartbeatSnd, Transform.Position, 0.8f);
        nextBeat = now + BeatPeriod(hp);
    }

    /// <summary>Seconds from one heartbeat to the next at health <paramref name="hp"/> (below the low mark).</summary>
    public static float BeatPeriod(float hp) => FastBeat + (SlowBeat - FastBeat) * Mathx.Clamp01(hp / LowHealth);

    static void Show(Image? image, Color color, float alpha)
    {
        if (image == null) return;
        bool on = alpha > 0.004f;
        image.GameObject.SetActive(on);
        if (on) image.Color = color.WithAlpha(Mathx.Clamp01(alpha));
    }

    void UpdateHealAmount(float dt)
    {
        if (healAmount == null) return;
        if (healAge < HealSeconds) healAge += dt;
        bool on = healAge < HealSeconds;
        healAmount.GameObject.SetActive(on);
        if (!on) return;
        float k = healAge / HealSeconds;
        healAmount.Color = HealColor.WithAlpha(k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f);
        if (healRect != null) healRect.AnchoredPosition = healRest - new Vector2(0f, 16f * k);
    }

    void UpdateMarkers(float dt, bool inView)
    {
        Vector3 eye = Transform.Position, ahead = Vector3.UnitZ, right = Vector3.UnitX;
        if (view != null) Flat(view.Transform, out eye, out ahead, out right);
        for (int i = 0; i < markers.Length; i++)
        {
            ref var m = ref marks[i];
            var img = markers[i];
            if (m.live)
            {
                m.age += dt;
                if (m.age >= MarkerSeconds) m.live = false;
            }
            bool on = m.live && inView;
            img.GameObject.SetActive(on);
            if (!on) continue;
            var to = m.source - eye;
            float degrees = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, ahead)) * Mathx.Rad2Deg;
            int step = DamageTextures.StepOf(degrees);
            img.Texture = DamageTextures.Arcs[step];
            if (markerRects[i] is { } r) r.AnchoredPosition = ArcOffset(step);
            float k = m.age / MarkerSeconds;
            float fade = k < 0.2f ? 1f : 1f - (k - 0.2f) / 0.8f;
            img.Color = HurtColor.WithAlpha(fade * Mathx.Clamp(0.6f + 0.1f * m.strength, 0.65f, 1f));
        }
    }

    static Vector3 Flatten(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>Where the square of arc <paramref name="step"/> is centred, from the crosshair, in reference pixels (y down).</summary>
    public static Vector2 ArcOffset(int step)
    {
        float a = step * (MathF.Tau / DamageTextures.Steps);
        return new Vector2(MathF.Sin(a), -MathF.Cos(a)) * DamageTextures.ArcRadius;
    }

    // The view's position and its facing on the ground plane (looking straight down, its up is ahead).
    static void Flat(Transform t, out Vector3 eye, out Vector3 ahead, out Vector3 right)
    {
        eye = t.Position;
        var f = t.Forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-4f) { f = t.Up; f.Y = 0f; }
        ahead = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        right = new Vector3(ahead.Z, 0f, -ahead.X);
    }

    void UpdateThreats(float now, bool inView)
    {
        int placed = 0;
        bool rocket = false;
        var eye = view?.Transform.Position ?? Transform.Position;
        for (int i = 0; i < threats.Length; i++)
        {
            ref var t = ref threats[i];
            if (t.source == null) continue;
            if (!Live(ref t, now, eye)) { t = default; continue; }
            if (t.kind == ThreatKind.Rocket) rocket = inView;
        }

        if (inView && canvas != null)
        {
            // Rockets first, then tanks, then soldiers, so the worst threats keep their arrows when there are many.
            for (int pass = 0; pass < 3; pass++)
            {
                var kind = pass == 0 ? ThreatKind.Rocket : pass == 1 ? ThreatKind.Tank : ThreatKind.Soldier;
                for (int i = 0; i < threats.Length && placed < edgeMarkers.Length; i++)
                {
                    ref var t = ref threats[i];
                    if (t.source == null || t.kind != kind) continue;
                    if (Place(t, placed, now)) placed++;
                }
            }
        }
        for (int i = placed; i < edgeMarkers.Length; i++) edgeMarkers[i].GameObject.SetActive(false);

        if (incoming != null)
        {
            incoming.GameObject.SetActive(rocket);
            if (rocket) incoming.Color = RocketColor.WithAlpha(0.55f + 0.45f * MathF.Abs(MathF.Sin(MathF.PI * 2.5f * now)));
        }
    }

    bool Live(ref Threat t, float now, Vector3 eye)
    {
        var c = t.source!;
        if (c.IsDestroyed || !c.IsActiveAndEnabled || c.GameObject.IsPendingDestroy) return false;
        return t.kind switch
        {
            ThreatKind.Soldier => c is not Enemy2Control { isDead: true } && now - t.seen <= SoldierMemory,
            ThreatKind.Tank => now - t.seen <= TankMemory,
            _ => Vector3.DistanceSquared(c.Transform.Position, eye) > RocketGone * RocketGone,
        };
    }

    static Vector3 Aim(in Threat t) => t.source!.Transform.Position + t.kind switch
    {
        ThreatKind.Soldier => new Vector3(0f, 1.4f, 0f),
        ThreatKind.Tank => new Vector3(0f, 2f, 0f),
        _ => Vector3.Zero,
    };

    // Puts edge arrow <paramref name="slot"/> on the threat if it is outside the view; false if it is in view or shares a direction already shown.
    bool Place(in Threat t, int slot, float now)
    {
        var cam = view!;
        var size = canvas!.Size;
        float aspect = size.X / MathF.Max(size.Y, 1f);
        var local = cam.Transform.InverseTransformDirection(Aim(t) - cam.Transform.Position);
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        Vector2 d;
        if (local.Z > 1e-3f)
        {
            float x = local.X / (local.Z * tan * aspect), y = local.Y / (local.Z * tan);
            if (MathF.Abs(x) <= OnScreen && MathF.Abs(y) <= OnScreen) return false;
            d = new Vector2(x * aspect, -y);
        }
        else
        {
            // Behind: towards the bottom the further behind, to the side it is on; level with the side
            // this meets the projection of things just in front.
            d = new Vector2(local.X, -local.Y - local.Z);
            if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
        }
        d = Vector2.Normalize(d);
        float degrees = MathF.Atan2(d.X, -d.Y) * Mathx.Rad2Deg;

        if (t.kind != ThreatKind.Rocket)
            for (int i = 0; i < slot; i++)
                if (placedKind[i] == t.kind && MathF.Abs(WrapDegrees(placedAngle[i] - degrees)) < MergeDegrees) return false;
        placedAngle[slot] = degrees;
        placedKind[slot] = t.kind;

        var half = size * 0.5f;
        var room = Vector2.Max(half - EdgeInset, Vector2.One);
        float reach = MathF.Min(MathF.Abs(d.X) > 1e-5f ? room.X / MathF.Abs(d.X) : float.MaxValue,
                                MathF.Abs(d.Y) > 1e-5f ? room.Y / MathF.Abs(d.Y) : float.MaxValue);
        var img = edgeMarkers[slot];
        img.GameObject.SetActive(true);
        img.Texture = DamageTextures.Arrows[DamageTextures.StepOf(degrees)];
        float side = t.kind == ThreatKind.Rocket ? RocketArrowSize : ArrowSize;
        if (edgeRects[slot] is { } r)
        {
            r.AnchoredPosition = half + d * reach;
            r.SizeDelta = new Vector2(side, side);
        }
        img.Color = t.kind switch
        {
            ThreatKind.Rocket => RocketColor.WithAlpha(0.6f + 0.4f * MathF.Abs(MathF.Sin(MathF.PI * 2.5f * now))),
            ThreatKind.Tank => TankColor.WithAlpha(0.9f),
            _ => SoldierColor.WithAlpha(0.85f),
        };
        return true;
    }

    static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
