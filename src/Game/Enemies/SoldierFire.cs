using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Enemies;

/// <summary>
/// What the player sees and hears of a soldier's shot: a flash with a burst of light at the rifle's
/// muzzle, a tracer streaking from the muzzle to just past the player's view in a few frames, and the
/// report from where the soldier stands. Visual only: the damage is the soldier's attack cycle's own.
/// The flash and the tracer are made with the soldier (or at its first shot) and used again for every shot.
/// </summary>
public class SoldierFire : Component
{
    public AudioClip? shotSnd;
    /// <summary>Seconds the flash stays up.</summary>
    public float flashSeconds = 0.07f;
    /// <summary>Least tracer speed, m/s; a longer shot goes faster, so none takes more than <see cref="tracerSeconds"/>.</summary>
    public float tracerSpeed = 600f;
    /// <summary>Longest flight of a tracer, s: six frames at 60 fps.</summary>
    public float tracerSeconds = 0.1f;

    /// <summary>The muzzle flash (under the rifle), hidden between shots.</summary>
    public GameObject? flash;
    /// <summary>The tracer (an object of its own in the scene), hidden between shots.</summary>
    public GameObject? tracer;

    /// <summary>Sideways miss of the tracer's end from the player's eye, m: close enough to read as aimed at the player, not through the lens.</summary>
    const float PassBy = 1.1f;
    /// <summary>The tracer stops this far short of the eye, so it never fills the view.</summary>
    const float ShortOfEye = 3f;
    const float FlashPerMetre = 0.03f;

    static Mesh? flashMesh, tracerMesh;
    // Shared by every soldier of every world: made once, under the content lock.
    static Mesh FlashMesh { get { lock (ContentLock.Gate) return flashMesh ??= BuildFlash(); } }
    static Mesh TracerMesh { get { lock (ContentLock.Gate) return tracerMesh ??= new MeshKit().Box(Vector3.Zero, Vector3.One, Color.White).ToMesh("soldier-tracer"); } }
    static readonly Material flashMat = new("soldier shot flash", Color.Rgb(255, 222, 140, 240)) { Unlit = true, Transparent = true, DoubleSided = true };
    static readonly Material tracerMat = new("soldier tracer", Color.Rgb(255, 238, 160)) { Unlit = true, Emission = Color.Rgb(255, 214, 120) };

    float flashLeft;
    bool flying, otherSide;
    float flown, distance, speed, length;
    Vector3 from, dir, eye;

    /// <summary>
    /// Makes the flash and the tracer now, hidden, so the soldier's first shot in the fight builds nothing
    /// (the soldier's builder calls it; a shot makes whichever is still missing).
    /// </summary>
    public void MakeParts()
    {
        var rifle = Transform.ChildCount > SoldierRig.Rifle ? Transform.GetChild(SoldierRig.Rifle) : null;
        if (rifle != null && flash == null)
        {
            flash = MakeFlash(rifle);
            flash.SetActive(false);
        }
        if (tracer == null)
        {
            tracer = MakeTracer();
            tracer.SetActive(false);
        }
    }

    /// <summary>The flash, its light, the tracer towards <paramref name="eye"/> and the report.</summary>
    public void Fire(Vector3 eye)
    {
        this.eye = eye;
        var rifle = Transform.ChildCount > SoldierRig.Rifle ? Transform.GetChild(SoldierRig.Rifle) : null;
        var muzzle = rifle != null ? rifle.TransformPoint(SoldierRig.Muzzle) : Transform.Position + new Vector3(0f, 1.4f, 0f);
        var aim = eye - muzzle;
        float reach = aim.Length();
        if (rifle != null)
        {
            flash ??= MakeFlash(rifle);
            // Bigger the farther off, so a shot from down the beach still shows as a spark of a few pixels.
            flash.Transform.LocalScale = new Vector3(Mathx.Clamp(reach * FlashPerMetre, 1.5f, 5f));
            flash.SetActive(true);
            flashLeft = flashSeconds;
        }

        if (reach > ShortOfEye + 0.5f)
        {
            var along = aim / reach;
            // Past the eye's side and a little below it, one side then the other.
            var across = Vector3.Cross(along, Vector3.UnitY);
            across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitX;
            otherSide = !otherSide;
            if (otherSide) across = -across;
            var end = eye + across * PassBy - Vector3.UnitY * 0.4f - along * ShortOfEye;
            from = muzzle;
            dir = end - muzzle;
            distance = dir.Length();
            dir /= distance;
            flown = 0f;
            speed = MathF.Max(tracerSpeed, distance / tracerSeconds);
            // About two thirds of a frame's travel: a streak that reads as one line, not a dotted one.
            length = Mathx.Clamp(speed * 0.011f, 2f, 16f);
            flying = true;
            tracer ??= MakeTracer();
            tracer.SetActive(true);
            PlaceTracer();
        }

        if (shotSnd != null && SavedState.IsOn(World.Prefs, PrefKeys.SoundOn) && !GameManager.gameoverbooladi)
            SoundVariety.PlayAt(World, shotSnd, muzzle, 1f);
    }

    protected override void OnUpdate()
    {
        if (flash != null && flashLeft > 0f)
        {
            flashLeft -= Time.DeltaTime;
            if (flashLeft <= 0f) flash.SetActive(false);
        }
        if (flying)
        {
            flown += speed * Time.DeltaTime;
            if (flown >= distance + 1e-3f)
            {
                flying = false;
                tracer?.SetActive(false);
            }
            else PlaceTracer();
        }
    }

    // The streak's head at the distance flown (the end on the last frame), its tail up to a length behind.
    void PlaceTracer()
    {
        if (tracer == null) return;
        float head = MathF.Min(flown, distance), tail = MathF.Max(0f, head - length);
        float shown = MathF.Max(head - tail, 0.3f);
        var mid = from + dir * (head - shown * 0.5f);
        // A few pixels wide wherever it is, judged at its nearer end (the head): thin far off, never a bar across the view close by.
        float thick = Mathx.Clamp(Vector3.Distance(from + dir * head, eye) * 0.005f, 0.012f, 0.6f);
        tracer.Transform.SetPositionAndRotation(mid, Quat.LookRotation(dir, Vector3.UnitY));
        tracer.Transform.LocalScale = new Vector3(thick, thick, shown);
    }

    protected override void OnDisable()
    {
        flying = false;
        flashLeft = 0f;
        flash?.SetActive(false);
        tracer?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (tracer != null && !tracer.IsDestroyed) World.Destroy(tracer);
    }

    GameObject MakeFlash(Transform rifle)
    {
        var go = World.Create("Shot Flash", rifle);
        go.Transform.LocalPosition = SoldierRig.Muzzle;
        go.AddComponent(new MeshFilter { Mesh = FlashMesh });
        go.AddComponent(new MeshRenderer { Material = flashMat });
        var lamp = World.Create("Shot Light", go.Transform);
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = Color.Rgb(255, 200, 120), Intensity = 2.4f, Range = 9f });
        return go;
    }

    GameObject MakeTracer()
    {
        var go = World.Create("Enemy Tracer");
        go.AddComponent(new MeshFilter { Mesh = TracerMesh });
        go.AddComponent(new MeshRenderer { Material = tracerMat });
        return go;
    }

    static Mesh BuildFlash()
    {
        var k = new MeshKit();
        var c = Color.White;
        // A star of blades along the bore and a bright core: a burst from the front, a spike from the side.
        for (int i = 0; i < 3; i++)
        {
            k.At(Vector3.Zero, Quat.Euler(0, 0, i * 60 + 30));
            k.Triangle(new Vector3(-0.2f, 0, 0), new Vector3(0.2f, 0, 0), new Vector3(0, 0, 0.7f), Vector3.UnitY, c);
            k.Triangle(new Vector3(0, -0.2f, 0), new Vector3(0, 0.2f, 0), new Vector3(0, 0, 0.7f), Vector3.UnitX, c);
        }
        k.Reset().Sphere(new Vector3(0, 0, 0.06f), 0.17f, 6, c);
        return k.ToMesh("soldier-shot-flash");
    }
}
