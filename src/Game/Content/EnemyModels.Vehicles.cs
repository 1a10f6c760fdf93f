using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Effects;
using Vornhal.Game.State;

namespace Vornhal.Game.Content;

public static partial class EnemyModels
{
    static Mesh? craftHull, craftRamp, shipHull, tankHull, tankTracks, tankTurret, heliBody, heliRotor, heliTail, beacon, jetBody;
    static AnimatorController? rampController;

    static readonly Material vehicleMat = new("enemy vehicle", Color.White);
    static readonly Material rotorMat = new("rotor", Color.White) { DoubleSided = true };
    static readonly Material rotorDiscMat = new("rotor disc", Color.Rgb(40, 44, 40, 46)) { Transparent = true, DoubleSided = true };
    static readonly Material beaconMat = new("beacon", Color.Rgb(255, 40, 30)) { Unlit = true, Emission = Color.Rgb(255, 40, 30) };
    static readonly Material foamMat = new("foam", Color.White);

    static readonly Color Hull = Color.Rgb(96, 106, 86), HullDark = Color.Rgb(70, 78, 64), HullTrim = Color.Rgb(124, 132, 112),
        Antifoul = Color.Rgb(118, 46, 38), Deck = Color.Rgb(84, 82, 72), Steel = Color.Rgb(60, 62, 60);

    // Landing craft ---------------------------------------------------------------------------

    /// <summary>Where the ramp hinges, in the craft's space: across the bow at deck height.</summary>
    static readonly Vector3 RampHinge = new(4.75f, 0.35f, 0f);

    /// <summary>
    /// Eight standing places on the landing craft's deck, in the craft root's space (y is the deck
    /// top), in two files of four from the stern towards the ramp.
    /// </summary>
    public static readonly Vector3[] CraftDeckSlots =
    {
        new(-3.1f, 0.35f, -0.8f), new(-3.1f, 0.35f, 0.8f), new(-1.65f, 0.35f, -0.8f), new(-1.65f, 0.35f, 0.8f),
        new(-0.2f, 0.35f, -0.8f), new(-0.2f, 0.35f, 0.8f), new(1.25f, 0.35f, -0.8f), new(1.25f, 0.35f, 0.8f),
    };

    /// <summary>The local rotation that turns a soldier (built facing +Z) to face the craft's bow.</summary>
    public static readonly Quaternion CraftDeckRotation = Quat.Euler(0, 90f, 0);

    /// <summary>
    /// A landing craft about 4 m by 10 m, bow (and its ramp) towards +X, waterline at the root's
    /// y = 0. Children: 0 "Ramp" (pivoting on its bottom edge, up and closed), 1 "Sensor" (a
    /// trigger box at the bow), then the wake foam. The root carries the hull mesh and a disabled
    /// <see cref="Animator"/> whose default state "RampDown" lowers the ramp once when enabled.
    /// </summary>
    public static GameObject LandingCraft(World w, string name)
    {
        var root = w.Create(name);
        root.AddComponent(new MeshFilter { Mesh = CraftHullMesh });
        root.AddComponent(new MeshRenderer { Material = vehicleMat });

        var ramp = w.Create("Ramp", root.Transform);
        ramp.Transform.LocalPosition = RampHinge;
        ramp.AddComponent(new MeshFilter { Mesh = CraftRampMesh });
        ramp.AddComponent(new MeshRenderer { Material = vehicleMat });

        var sensor = w.Create("Sensor", root.Transform);
        sensor.Transform.LocalPosition = new Vector3(5.6f, 0.8f, 0f);
        sensor.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.2f, 2.4f, 4f) });

        Wake(w, root.Transform, new Vector3(-5.3f, 0.05f, 0f), 3.6f);
        root.AddComponent(new Animator { Controller = RampController }).Enabled = false;
        return root;
    }

    /// <summary>The ramp's animation: one state, "RampDown", playing the clip of the same name (held at its end).</summary>
    public static AnimatorController RampController { get { lock (ContentLock.Gate) return rampController ??= MakeRampController(); } }

    static AnimatorController MakeRampController()
    {
        // Falls open about its hinge (the ramp's +Y tips over to +X), slaps the water and settles.
        var clip = new AnimationClip("RampDown", WrapMode.Clamp)
            .Euler("Ramp", (0f, Vector3.Zero), (0.35f, new Vector3(0, 0, -12f)), (0.9f, new Vector3(0, 0, -60f)),
                (1.3f, new Vector3(0, 0, -112f)), (1.5f, new Vector3(0, 0, -104f)), (1.75f, new Vector3(0, 0, -110f)));
        var c = new AnimatorController("Landing Craft");
        c.AddState("RampDown", clip);
        return c;
    }

    static Mesh CraftHullMesh { get { lock (ContentLock.Gate) return craftHull ??= BuildCraftHull(); } }
    static Mesh CraftRampMesh { get { lock (ContentLock.Gate) return craftRamp ??= BuildCraftRamp(); } }

    static Mesh BuildCraftHull()
    {
        var k = new MeshKit();
        // Bottom and the floor of the well deck.
        k.Box(new Vector3(-0.2f, -0.3f, 0), new Vector3(9.9f, 0.6f, 4f), Antifoul);
        k.Box(new Vector3(-0.2f, 0.18f, 0), new Vector3(9.6f, 0.34f, 3.8f), Deck);
        // Sides, stern and the posts either side of the ramp; a lighter gunwale and a dark rubbing strake.
        foreach (float z in new[] { -1.9f, 1.9f })
        {
            k.Box(new Vector3(-0.2f, 0.85f, z), new Vector3(9.9f, 1.7f, 0.2f), Hull);
            k.Box(new Vector3(-0.2f, 1.74f, z), new Vector3(9.9f, 0.1f, 0.34f), HullTrim);
            k.Box(new Vector3(-0.2f, 0.55f, z * 1.06f), new Vector3(9.9f, 0.14f, 0.1f), HullDark);
            k.Box(new Vector3(4.75f, 0.85f, z * 0.97f), new Vector3(0.34f, 1.7f, 0.34f), HullDark);
        }
        k.Box(new Vector3(-5.1f, 0.85f, 0), new Vector3(0.2f, 1.7f, 4f), Hull);
        // The coxswain's armoured box and engine house at the stern, with a gun on a post.
        k.Box(new Vector3(-4.45f, 0.75f, 0), new Vector3(1.1f, 1.1f, 3.6f), HullDark);
        k.Box(new Vector3(-4.4f, 1.85f, 1.1f), new Vector3(0.9f, 0.9f, 1f), Hull);
        k.Box(new Vector3(-4.4f, 2.33f, 1.1f), new Vector3(0.94f, 0.06f, 1.04f), HullTrim);
        k.Box(new Vector3(-4.4f, 2.0f, -1.0f), new Vector3(0.12f, 0.9f, 0.12f), Steel);
        k.Box(new Vector3(-4.2f, 2.45f, -1.0f), new Vector3(0.9f, 0.12f, 0.14f), Steel);
        return k.ToMesh("landing-craft");
    }

    static Mesh BuildCraftRamp()
    {
        var k = new MeshKit();
        // Closed, the ramp stands up from its hinge; its outside faces +X.
        k.Box(new Vector3(0.08f, 0.75f, 0), new Vector3(0.16f, 1.5f, 3.5f), Hull);
        for (int i = -1; i <= 1; i++)
            k.Box(new Vector3(0.2f, 0.75f, i * 1.1f), new Vector3(0.1f, 1.44f, 0.16f), HullDark);
        k.Box(new Vector3(0.2f, 1.42f, 0), new Vector3(0.1f, 0.12f, 3.5f), HullTrim);
        return k.ToMesh("landing-craft-ramp");
    }

    // A foam trail at the stern that follows the boat's speed over the water.
    static void Wake(World w, Transform parent, Vector3 at, float width)
    {
        var go = w.Create("Wake", parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Quat.Euler(0, -90f, 0);
        go.AddComponent(new ParticleSystem
        {
            Rate = 0f, Lifetime = 1.8f, Speed = 1.2f, Spread = 30f, StartSize = width * 0.5f, EndSize = width * 1.4f, EmitRadius = width * 0.25f,
            StartColor = Color.Rgb(236, 244, 244, 200), EndColor = Color.Rgb(200, 226, 230, 0), Damping = 1f, MaxParticles = 240,
        });
        go.AddComponent<WakeFoam>();
    }

    // Ship ------------------------------------------------------------------------------------

    /// <summary>Where a tank rides, in the space of the ship's "ship" sensor object: on the fore deck.</summary>
    public static readonly Vector3 ShipTankSlot = new(-13.5f, 1.5f, 0f);

    /// <summary>The local rotation (under the sensor) that turns a tank (built facing +Z) to face the ship's bow.</summary>
    public static readonly Quaternion ShipTankRotation = Quat.Euler(0, 90f, 0);

    /// <summary>
    /// A tank landing ship about 42 m long, bow towards +X, waterline at the root's y = 0: hull with
    /// a bow door, an open fore deck, the bridge and funnel aft. Children: 0 "ship" (a trigger box at
    /// the bow; the tank it carries becomes its child 0, at <see cref="ShipTankSlot"/>), then the wake.
    /// </summary>
    public static GameObject Ship(World w, string name)
    {
        var root = w.Create(name);
        root.AddComponent(new MeshFilter { Mesh = ShipHullMesh });
        root.AddComponent(new MeshRenderer { Material = vehicleMat });
        var sensor = w.Create("ship", root.Transform);
        sensor.Transform.LocalPosition = new Vector3(21.5f, 1f, 0f);
        sensor.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 5f, 8f) });
        Wake(w, root.Transform, new Vector3(-20.5f, 0.05f, 0f), 8f);
        return root;
    }

    static Mesh ShipHullMesh { get { lock (ContentLock.Gate) return shipHull ??= BuildShipHull(); } }

    static Mesh BuildShipHull()
    {
        var k = new MeshKit();
        Color grey = Color.Rgb(112, 120, 128), greyDark = Color.Rgb(78, 84, 92), greyLight = Color.Rgb(160, 166, 172), black = Color.Rgb(30, 32, 36);
        const float deck = 2.5f;
        // Main hull aft of the bow, a waterline band and the red below it.
        k.Box(new Vector3(-2.5f, 0.5f, 0), new Vector3(35f, 4f, 9f), grey);
        k.Box(new Vector3(-2.5f, -1.75f, 0), new Vector3(35.2f, 0.5f, 9.1f), Antifoul);
        k.Box(new Vector3(-2.5f, 0.08f, 0), new Vector3(35.2f, 0.25f, 9.12f), black);
        // The bow narrows from 9 m to 6 m, closed by the bow doors.
        BowBlock(k, 15f, 20.5f, 4.5f, 3f, -2f, deck, grey);
        k.Box(new Vector3(20.55f, 0.6f, -0.76f), new Vector3(0.12f, 3.2f, 1.4f), greyDark);
        k.Box(new Vector3(20.55f, 0.6f, 0.76f), new Vector3(0.12f, 3.2f, 1.4f), greyDark);
        k.Box(new Vector3(20.62f, 0.6f, 0f), new Vector3(0.06f, 3.2f, 0.06f), black);
        // Fore deck with a low bulwark, the tank's place.
        k.Box(new Vector3(3f, deck + 0.02f, 0), new Vector3(24f, 0.06f, 8.4f), Deck);
        foreach (float z in new[] { -4.35f, 4.35f })
            k.Box(new Vector3(0.5f, deck + 0.4f, z), new Vector3(30f, 0.8f, 0.3f), grey);
        // Superstructure: deckhouse, bridge with windows and wings, funnel, mast.
        k.Box(new Vector3(-15f, deck + 2f, 0), new Vector3(8f, 4f, 7f), greyLight);
        k.Box(new Vector3(-14f, deck + 5f, 0), new Vector3(4.5f, 2f, 8.6f), greyLight);
        k.Box(new Vector3(-11.7f, deck + 5.2f, 0), new Vector3(0.1f, 0.6f, 7.6f), black);
        k.Box(new Vector3(-17.5f, deck + 5.8f, 0), new Vector3(2.2f, 3.6f, 2.4f), greyDark);
        k.Box(new Vector3(-17.5f, deck + 7.7f, 0), new Vector3(2.3f, 0.3f, 2.5f), black);
        k.Box(new Vector3(-13.5f, deck + 9f, 0), new Vector3(0.3f, 6f, 0.3f), greyDark);
        k.Box(new Vector3(-13.5f, deck + 10.5f, 0), new Vector3(0.2f, 0.2f, 3.2f), greyDark);
        k.Box(new Vector3(-13.3f, deck + 6.6f, 0), new Vector3(0.8f, 0.5f, 1.6f), grey);
        // Gun tubs fore and aft, a crane by the deck.
        k.Cylinder(new Vector3(17.2f, deck, 0), 1.1f, 1.1f, 0.8f, 10, greyDark);
        k.At(new Vector3(17.6f, deck + 1.0f, 0), Quat.Euler(-12, 90, 0)).Cylinder(Vector3.Zero, 0.1f, 0.1f, 1.8f, 6, black);
        k.Reset().Cylinder(new Vector3(-20f, deck, 0), 1f, 1f, 0.7f, 10, greyDark);
        k.Box(new Vector3(-9.5f, deck + 2.2f, 3.2f), new Vector3(0.35f, 4.4f, 0.35f), greyDark);
        k.At(new Vector3(-7.5f, deck + 4f, 3.2f), Quat.Euler(0, 0, -70)).Box(Vector3.Zero, new Vector3(0.25f, 4.6f, 0.25f), greyDark);
        k.Reset();
        return k.ToMesh("ship");
    }

    // A hull block that tapers in plan from half-width w0 (at x0) to w1 (at x1), between y0 and y1.
    static void BowBlock(MeshKit k, float x0, float x1, float w0, float w1, float y0, float y1, Color col)
    {
        Vector3 A(float x, float y, float z) => new(x, y, z);
        k.Quad(A(x0, y1, -w0), A(x1, y1, -w1), A(x1, y1, w1), A(x0, y1, w0), Vector3.UnitY, col);
        k.Quad(A(x0, y0, -w0), A(x1, y0, -w1), A(x1, y0, w1), A(x0, y0, w0), -Vector3.UnitY, col);
        k.Quad(A(x0, y0, w0), A(x1, y0, w1), A(x1, y1, w1), A(x0, y1, w0), new Vector3(w0 - w1, 0, x1 - x0), col);
        k.Quad(A(x0, y0, -w0), A(x1, y0, -w1), A(x1, y1, -w1), A(x0, y1, -w0), new Vector3(w0 - w1, 0, -(x1 - x0)), col);
        k.Quad(A(x1, y0, -w1), A(x1, y0, w1), A(x1, y1, w1), A(x1, y1, -w1), Vector3.UnitX, col);
    }

    // Tank ------------------------------------------------------------------------------------

    static readonly Color Olive = Color.Rgb(98, 106, 62), OliveDark = Color.Rgb(74, 80, 48), OliveLight = Color.Rgb(128, 132, 84),
        Track = Color.Rgb(38, 38, 36), Wheel = Color.Rgb(62, 64, 58);

    /// <summary>
    /// A tank about 3.4 m by 7 m, facing +Z, tracks on the ground at the root's y = 0. The root
    /// (named <paramref name="name"/>) has no components; child 0 "Body" is tagged "Destructible"
    /// and carries the hull's mesh, renderer and a solid box around hull and turret. Under Body:
    /// child 0 "Tracks", child 1 "Turret Ring" whose child 0 "Turret" (mesh and renderer: turret
    /// and gun) holds "Muzzle" at the gun's end (see <see cref="TankMuzzle"/>); then the exhaust.
    /// </summary>
    public static GameObject Tank(World w, string name)
    {
        var root = w.Create(name);
        var body = w.Create("Body", root.Transform);
        body.Tag = Tags.Destructible;
        body.AddComponent(new MeshFilter { Mesh = TankHullMesh });
        body.AddComponent(new MeshRenderer { Material = vehicleMat });
        body.AddComponent(new BoxCollider { Center = new Vector3(0, 1.2f, 0.05f), Size = new Vector3(3.5f, 2.4f, 7.2f) });

        var tracks = w.Create("Tracks", body.Transform);
        tracks.AddComponent(new MeshFilter { Mesh = TankTracksMesh });
        tracks.AddComponent(new MeshRenderer { Material = vehicleMat });

        var ring = w.Create("Turret Ring", body.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 1.56f, -0.25f);
        var turret = w.Create("Turret", ring.Transform);
        turret.AddComponent(new MeshFilter { Mesh = TankTurretMesh });
        turret.AddComponent(new MeshRenderer { Material = vehicleMat });
        var muzzle = w.Create("Muzzle", turret.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.42f, 5.85f);

        var exhaust = w.Create("Exhaust", body.Transform);
        exhaust.Transform.LocalPosition = new Vector3(0.9f, 1.5f, -3.3f);
        exhaust.Transform.LocalRotation = Quat.Euler(-70, 0, 0);
        exhaust.AddComponent(new ParticleSystem
        {
            Rate = 7f, Lifetime = 1.6f, Speed = 1.5f, Spread = 20f, StartSize = 0.6f, EndSize = 2.2f, Gravity = -0.6f, Damping = 0.6f,
            StartColor = Color.Rgb(52, 52, 50, 150), EndColor = Color.Rgb(110, 110, 108, 0), MaxParticles = 40,
        });
        return root;
    }

    /// <summary>The muzzle of a tank built by <see cref="Tank"/>: where its shells appear.</summary>
    public static GameObject TankMuzzle(GameObject tank) =>
        tank.Transform.GetChild(0).GetChild(1).GetChild(0).Find("Muzzle")?.GameObject
        ?? throw new ArgumentException("Not a tank built by EnemyModels.Tank.", nameof(tank));

    static Mesh TankHullMesh { get { lock (ContentLock.Gate) return tankHull ??= BuildTankHull(); } }
    static Mesh TankTracksMesh { get { lock (ContentLock.Gate) return tankTracks ??= BuildTankTracks(); } }
    static Mesh TankTurretMesh { get { lock (ContentLock.Gate) return tankTurret ??= BuildTankTurret(); } }

    static Mesh BuildTankHull()
    {
        var k = new MeshKit();
        k.Box(new Vector3(0, 0.85f, -0.15f), new Vector3(2.1f, 0.9f, 6.2f), OliveDark);
        // Fenders over the tracks, the upper hull, and the sloped glacis up front.
        k.Box(new Vector3(0, 1.36f, -0.1f), new Vector3(3.45f, 0.12f, 6.9f), Olive);
        k.Box(new Vector3(0, 1.33f, -0.5f), new Vector3(2.3f, 0.42f, 5.2f), Olive);
        Wedge(k, 1.15f, 2.1f, 3.25f, 0.4f, 1.54f, 0.95f, Olive);
        // Engine deck: grilles, exhausts, stowage boxes on the fenders, tow hooks, a light.
        k.Box(new Vector3(0, 1.56f, -2.4f), new Vector3(1.9f, 0.05f, 1.4f), OliveDark);
        k.Box(new Vector3(0.9f, 1.5f, -3.15f), new Vector3(0.3f, 0.3f, 0.3f), Track);
        k.Box(new Vector3(-0.9f, 1.5f, -3.15f), new Vector3(0.3f, 0.3f, 0.3f), Track);
        k.Box(new Vector3(1.45f, 1.6f, -1.6f), new Vector3(0.45f, 0.36f, 1.4f), OliveLight);
        k.Box(new Vector3(-1.45f, 1.6f, -1.6f), new Vector3(0.45f, 0.36f, 1.4f), OliveLight);
        k.Box(new Vector3(-1.45f, 1.52f, 1.4f), new Vector3(0.4f, 0.2f, 1.2f), OliveDark);
        k.Box(new Vector3(0.75f, 1.32f, 3.15f), new Vector3(0.22f, 0.2f, 0.2f), Color.Rgb(230, 220, 170));
        k.Box(new Vector3(0, 0.55f, 3.1f), new Vector3(1.6f, 0.3f, 0.25f), OliveDark);
        return k.ToMesh("tank-hull");
    }

    // A block across x = ±halfWidth from zBack to zFront, its top sloping from yBack down to yFront.
    static void Wedge(MeshKit k, float halfWidth, float zBack, float zFront, float yBottom, float yBack, float yFront, Color col)
    {
        float x = halfWidth;
        Vector3 A(float px, float py, float pz) => new(px, py, pz);
        k.Quad(A(-x, yBack, zBack), A(x, yBack, zBack), A(x, yFront, zFront), A(-x, yFront, zFront), new Vector3(0, zFront - zBack, yBack - yFront), col);
        k.Quad(A(-x, yBottom, zFront), A(x, yBottom, zFront), A(x, yFront, zFront), A(-x, yFront, zFront), Vector3.UnitZ, col);
        k.Quad(A(-x, yBottom, zBack), A(x, yBottom, zBack), A(x, yBottom, zFront), A(-x, yBottom, zFront), -Vector3.UnitY, col);
        k.Quad(A(-x, yBottom, zBack), A(x, yBottom, zBack), A(x, yBack, zBack), A(-x, yBack, zBack), -Vector3.UnitZ, col);
        k.Quad(A(x, yBottom, zBack), A(x, yBottom, zFront), A(x, yFront, zFront), A(x, yBack, zBack), Vector3.UnitX, col);
        k.Quad(A(-x, yBottom, zBack), A(-x, yBottom, zFront), A(-x, yFront, zFront), A(-x, yBack, zBack), -Vector3.UnitX, col);
    }

    static Mesh BuildTankTracks()
    {
        var k = new MeshKit();
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * 1.38f;
            k.Box(new Vector3(x, 0.62f, -0.1f), new Vector3(0.66f, 0.72f, 6.9f), Track);
            k.Box(new Vector3(x, 0.13f, -0.1f), new Vector3(0.68f, 0.26f, 6.4f), Track);
            for (int i = 0; i < 6; i++)
            {
                float z = -2.5f + i * 0.98f;
                k.At(new Vector3(x + side * 0.36f, 0.48f, z), Quat.Euler(0, 0, 90)).Cylinder(new Vector3(0, -0.06f, 0), 0.36f, 0.36f, 0.12f, 8, Wheel);
                k.At(new Vector3(x + side * 0.36f, 0.48f, z), Quat.Euler(0, 0, 90)).Cylinder(new Vector3(0, -0.08f, 0), 0.12f, 0.12f, 0.16f, 6, Track);
            }
            k.At(new Vector3(x + side * 0.36f, 0.85f, 3.1f), Quat.Euler(0, 0, 90)).Cylinder(new Vector3(0, -0.06f, 0), 0.3f, 0.3f, 0.12f, 8, Steel);
            k.At(new Vector3(x + side * 0.36f, 0.8f, -3.35f), Quat.Euler(0, 0, 90)).Cylinder(new Vector3(0, -0.06f, 0), 0.3f, 0.3f, 0.12f, 8, Steel);
            k.Reset();
        }
        return k.ToMesh("tank-tracks");
    }

    static Mesh BuildTankTurret()
    {
        var k = new MeshKit();
        // A cast turret, long and low; bustle behind, mantlet and a long gun in front.
        k.At(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 1f, 1.3f)).Cylinder(Vector3.Zero, 1.3f, 1.0f, 0.78f, 8, Olive);
        k.Reset();
        k.Box(new Vector3(0, 0.38f, -1.75f), new Vector3(1.7f, 0.6f, 0.9f), OliveDark);
        k.Box(new Vector3(0, 0.42f, 1.55f), new Vector3(0.95f, 0.6f, 0.55f), OliveDark);
        k.At(new Vector3(0, 0.42f, 1.7f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.13f, 0.12f, 3.9f, 8, Olive);
        k.At(new Vector3(0, 0.42f, 5.35f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.2f, 0.2f, 0.5f, 8, OliveDark);
        k.Reset();
        // Commander's cupola with its hatch, a machine gun, an aerial and side numbers.
        k.Cylinder(new Vector3(0.45f, 0.78f, -0.45f), 0.34f, 0.3f, 0.26f, 8, OliveDark);
        k.Box(new Vector3(0.45f, 1.08f, -0.55f), new Vector3(0.45f, 0.06f, 0.4f), Olive);
        k.Box(new Vector3(-0.45f, 0.9f, 0.1f), new Vector3(0.08f, 0.1f, 0.9f), Track);
        k.Box(new Vector3(-0.6f, 1.6f, -1.9f), new Vector3(0.03f, 1.8f, 0.03f), Track);
        foreach (float x in new[] { -1.34f, 1.34f })
            k.Box(new Vector3(x, 0.45f, -0.4f), new Vector3(0.02f, 0.24f, 0.6f), Color.Rgb(236, 232, 214));
        return k.ToMesh("tank-turret");
    }

    // Helicopter ------------------------------------------------------------------------------

    static readonly Color Airframe = Color.Rgb(72, 80, 62), AirframeDark = Color.Rgb(50, 56, 46), Belly = Color.Rgb(112, 116, 98),
        Glass = Color.Rgb(28, 38, 52), Pod = Color.Rgb(44, 46, 42);

    /// <summary>
    /// An attack helicopter about 13 m long with a 13 m rotor, facing +Z, its skids at the root's
    /// y = 0. Child 0 "Body" is tagged "Destructible" with the airframe's mesh, renderer and a solid
    /// box; under it spin "Rotor" and "Tail Rotor" and blink two beacons, all hidden with the body.
    /// </summary>
    public static GameObject Helicopter(World w, string name)
    {
        var root = w.Create(name);
        var body = w.Create("Body", root.Transform);
        body.Tag = Tags.Destructible;
        body.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
        body.AddComponent(new MeshFilter { Mesh = HeliBodyMesh });
        var hull = body.AddComponent(new MeshRenderer { Material = vehicleMat });
        body.AddComponent(new BoxCollider { Center = new Vector3(0, 0.1f, -2f), Size = new Vector3(3.6f, 2.6f, 12.6f) });

        var rotor = w.Create("Rotor", body.Transform);
        rotor.Transform.LocalPosition = new Vector3(0, 1.72f, 0.1f);
        rotor.AddComponent(new MeshFilter { Mesh = HeliRotorMesh });
        rotor.AddComponent(new MeshRenderer { Materials = new[] { rotorMat, rotorDiscMat } });
        rotor.AddComponent(new Spin { speed = 690f, axis = Vector3.UnitY, hideWith = hull });

        var tail = w.Create("Tail Rotor", body.Transform);
        tail.Transform.LocalPosition = new Vector3(0.32f, 0.75f, -8.2f);
        tail.AddComponent(new MeshFilter { Mesh = HeliTailMesh });
        tail.AddComponent(new MeshRenderer { Material = rotorMat });
        tail.AddComponent(new Spin { speed = 1700f, axis = Vector3.UnitX, hideWith = hull });

        Beacon(w, body.Transform, new Vector3(0, 1.62f, -8.55f), hull, 0f);
        Beacon(w, body.Transform, new Vector3(0, -0.92f, -0.5f), hull, 0.55f);
        return root;
    }

    static void Beacon(World w, Transform parent, Vector3 at, MeshRenderer hull, float phase)
    {
        var b = w.Create("Beacon", parent);
        b.Transform.LocalPosition = at;
        b.AddComponent(new MeshFilter { Mesh = BeaconMesh });
        b.AddComponent(new MeshRenderer { Material = beaconMat });
        b.AddComponent(new Blink { phase = phase, hideWith = hull });
    }

    static Mesh HeliBodyMesh { get { lock (ContentLock.Gate) return heliBody ??= BuildHeliBody(); } }
    static Mesh HeliRotorMesh { get { lock (ContentLock.Gate) return heliRotor ??= BuildHeliRotor(); } }
    static Mesh HeliTailMesh { get { lock (ContentLock.Gate) return heliTail ??= BuildHeliTail(); } }
    static Mesh BeaconMesh { get { lock (ContentLock.Gate) return beacon ??= new MeshKit().Box(Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f), Color.White).ToMesh("beacon"); } }

    static Mesh BuildHeliBody()
    {
        var k = new MeshKit();
        // Narrow fuselage, a pointed nose, a stepped tandem canopy and a lighter belly.
        k.Box(new Vector3(0, 0.05f, 0), new Vector3(1.5f, 1.6f, 4.4f), Airframe);
        k.Box(new Vector3(0, -0.85f, 0.2f), new Vector3(1.3f, 0.2f, 4.6f), Belly);
        k.At(new Vector3(0, -0.05f, 2.2f), Quat.Euler(90, 0, 0), new Vector3(1f, 1f, 1.1f)).Cylinder(Vector3.Zero, 0.78f, 0.28f, 2.2f, 8, Airframe);
        k.At(new Vector3(0, -0.2f, 4.45f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.16f, 0.05f, 0.7f, 6, AirframeDark);
        k.Reset();
        k.Box(new Vector3(0, 0.62f, 2.5f), new Vector3(1.0f, 0.6f, 1.2f), Glass);
        k.Box(new Vector3(0, 0.98f, 1.2f), new Vector3(1.1f, 0.75f, 1.4f), Glass);
        // Engines, mast and the exhausts.
        k.Box(new Vector3(0, 1.1f, -0.7f), new Vector3(1.6f, 0.7f, 2.6f), AirframeDark);
        k.Cylinder(new Vector3(0, 1.4f, 0.1f), 0.16f, 0.14f, 0.35f, 6, Pod);
        k.Box(new Vector3(0.85f, 1.0f, -1.9f), new Vector3(0.3f, 0.35f, 0.5f), Pod);
        k.Box(new Vector3(-0.85f, 1.0f, -1.9f), new Vector3(0.3f, 0.35f, 0.5f), Pod);
        // Tail boom tapering back to the fin and the tailplane.
        k.At(new Vector3(0, 0.35f, -2.1f), Quat.Euler(-90, 0, 0)).Cylinder(Vector3.Zero, 0.55f, 0.22f, 6.3f, 8, Airframe);
        k.Reset();
        k.At(new Vector3(0, 1.0f, -8.35f), Quat.Euler(-22, 0, 0)).Box(Vector3.Zero, new Vector3(0.14f, 1.9f, 0.9f), Airframe);
        k.Reset().Box(new Vector3(0, 0.35f, -7.6f), new Vector3(2.6f, 0.08f, 0.7f), Airframe);
        // Stub wings with a rocket pod and a missile rail under each.
        k.Box(new Vector3(0, -0.25f, -0.1f), new Vector3(4.2f, 0.12f, 1.1f), AirframeDark);
        foreach (float x in new[] { -1.7f, 1.7f })
        {
            k.At(new Vector3(x, -0.62f, -0.8f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.24f, 0.24f, 1.5f, 8, Pod);
            k.At(new Vector3(x, -0.62f, 0.7f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.24f, 0.1f, 0.25f, 8, Pod);
            k.Reset();
            k.Box(new Vector3(x * 0.62f, -0.55f, -0.1f), new Vector3(0.12f, 0.5f, 1.4f), Pod);
        }
        // Skids.
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            k.Box(new Vector3(x, -1.38f, 0.1f), new Vector3(0.12f, 0.1f, 4.2f), Pod);
            k.Box(new Vector3(x * 0.85f, -1.1f, 1.1f), new Vector3(0.08f, 0.6f, 0.1f), Pod);
            k.Box(new Vector3(x * 0.85f, -1.1f, -0.9f), new Vector3(0.08f, 0.6f, 0.1f), Pod);
        }
        return k.ToMesh("helicopter");
    }

    static Mesh BuildHeliRotor()
    {
        var blades = new MeshKit();
        var dark = Color.Rgb(34, 36, 34);
        for (int i = 0; i < 4; i++)
            blades.At(Vector3.Zero, Quat.Euler(0, i * 90f, 0)).Box(new Vector3(0, 0, 3.35f), new Vector3(0.42f, 0.06f, 6.3f), dark);
        blades.Reset().Cylinder(new Vector3(0, -0.1f, 0), 0.32f, 0.22f, 0.25f, 8, AirframeDark);
        var disc = new MeshKit().Cylinder(Vector3.Zero, 6.5f, 6.5f, 0.01f, 20, Color.White, caps: true);
        return Combine("helicopter-rotor", blades.ToMesh("blades"), disc.ToMesh("disc"));
    }

    static Mesh BuildHeliTail()
    {
        var k = new MeshKit();
        var dark = Color.Rgb(34, 36, 34);
        k.Box(new Vector3(0.02f, 0, 0), new Vector3(0.05f, 2.3f, 0.22f), dark);
        k.Box(new Vector3(0.02f, 0, 0), new Vector3(0.05f, 0.22f, 2.3f), dark);
        return k.ToMesh("helicopter-tail-rotor");
    }

    // Jet -------------------------------------------------------------------------------------

    /// <summary>
    /// A ground-attack jet about 15 m long with a 10 m span, facing +Z. Child 0 "Body" is tagged
    /// "Destructible" with the airframe's mesh, renderer and a solid box; under it glow the engine's
    /// flame and a wingtip beacon, hidden with the body.
    /// </summary>
    public static GameObject Jet(World w, string name)
    {
        var root = w.Create(name);
        var body = w.Create("Body", root.Transform);
        body.Tag = Tags.Destructible;
        body.AddComponent(new MeshFilter { Mesh = JetBodyMesh });
        var hull = body.AddComponent(new MeshRenderer { Material = vehicleMat });
        body.AddComponent(new BoxCollider { Center = new Vector3(0, 0.3f, -0.5f), Size = new Vector3(6f, 2.6f, 15f) });

        var flame = w.Create("Afterburner", body.Transform);
        flame.Transform.LocalPosition = new Vector3(0, 0.1f, -7.9f);
        flame.Transform.LocalRotation = Quat.Euler(0, 180f, 0);
        flame.AddComponent(new ParticleSystem
        {
            Rate = 80f, Lifetime = 0.14f, Speed = 9f, Spread = 6f, StartSize = 1.1f, EndSize = 0.3f, Additive = true,
            StartColor = Color.Rgb(255, 210, 150), EndColor = Color.Rgb(255, 90, 30, 0), MaxParticles = 40,
        });
        Beacon(w, body.Transform, new Vector3(5.05f, 0.05f, -2.6f), hull, 0.3f);
        return root;
    }

    static Mesh JetBodyMesh { get { lock (ContentLock.Gate) return jetBody ??= BuildJetBody(); } }

    static Mesh BuildJetBody()
    {
        var k = new MeshKit();
        Color skin = Color.Rgb(92, 100, 88), dark = Color.Rgb(62, 68, 60), belly = Color.Rgb(138, 142, 130), glass = Color.Rgb(30, 40, 56);
        // Fuselage: a long tube with a pointed nose, intakes either side and the nozzle.
        k.At(new Vector3(0, 0.1f, -7.6f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.75f, 0.9f, 10.5f, 8, skin);
        k.At(new Vector3(0, 0.1f, 2.9f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.9f, 0.12f, 4.3f, 8, skin);
        k.At(new Vector3(0, 0.1f, -8f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.62f, 0.72f, 0.45f, 8, dark);
        k.Reset();
        k.Box(new Vector3(0, -0.55f, -1.5f), new Vector3(1.2f, 0.3f, 8f), belly);
        k.Box(new Vector3(1.05f, 0f, 0.4f), new Vector3(0.55f, 0.9f, 2.6f), dark);
        k.Box(new Vector3(-1.05f, 0f, 0.4f), new Vector3(0.55f, 0.9f, 2.6f), dark);
        k.At(new Vector3(0, 0.95f, 2.4f), Quaternion.Identity, new Vector3(0.55f, 0.42f, 1.6f)).Sphere(Vector3.Zero, 1f, 8, glass);
        k.Reset();
        // Swept wings and tailplanes as flat plates; a tall fin.
        SweptPlate(k, new Vector3(0.7f, -0.05f, 1f), 4.4f, 3.4f, 1.1f, 2.2f, 0.14f, skin);
        SweptPlate(k, new Vector3(0.55f, 0.15f, -6.2f), 2.2f, 1.8f, 0.7f, 1.3f, 0.1f, skin);
        k.At(new Vector3(0, 1.6f, -6.4f), Quat.Euler(-35, 0, 0)).Box(Vector3.Zero, new Vector3(0.14f, 2.6f, 1.6f), skin);
        k.Reset();
        // Bombs and pods under the wings.
        foreach (float x in new[] { -2.6f, 2.6f, -1.6f, 1.6f })
        {
            k.At(new Vector3(x, -0.45f, -0.8f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.22f, 0.22f, 1.6f, 6, dark);
            k.Reset();
        }
        return k.ToMesh("jet");
    }

    // A pair of mirrored wing plates: root chord at the body, swept back to the tip chord over the span.
    static void SweptPlate(MeshKit k, Vector3 root, float span, float rootChord, float tipChord, float sweep, float thick, Color col)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            float x0 = side * root.X, x1 = side * (root.X + span), y = root.Y, z = root.Z;
            var a = new Vector3(x0, y, z);
            var b = new Vector3(x1, y, z - sweep);
            var c = new Vector3(x1, y, z - sweep - tipChord);
            var d = new Vector3(x0, y, z - rootChord);
            var up = new Vector3(0, thick * 0.5f, 0);
            k.Quad(a + up, b + up, c + up, d + up, Vector3.UnitY, col);
            k.Quad(a - up, b - up, c - up, d - up, -Vector3.UnitY, col);
            k.Quad(a - up, b - up, b + up, a + up, Vector3.UnitZ, col);
            k.Quad(c - up, d - up, d + up, c + up, -Vector3.UnitZ, col);
            k.Quad(b - up, c - up, c + up, b + up, new Vector3(side, 0, 0), col);
        }
    }
}
