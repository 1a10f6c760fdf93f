using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Effects;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Scenes;

/// <summary>
/// The enemies as the level places them: the generated models with their behaviour, colliders, agents and
/// settings. Carried enemies start with their agent and behaviour switched off; their carrier's arrival
/// switches them on.
/// </summary>
public static class EnemyTemplates
{
    public const string EnemyLayer = "Enemy";
    public const string EnemyShotLayer = "EnemyShot";

    /// <summary>Walking speed of a soldier, m/s: a jog across soft sand.</summary>
    public const float SoldierSpeed = 3.6f;
    /// <summary>A tank's driving speed on the beach, m/s.</summary>
    public const float TankSpeed = 5f;
    /// <summary>How far short of the end of its road a tank stops to shoot, m.</summary>
    public const float TankRange = 80f;

    /// <summary>A soldier riding a carrier, at <paramref name="slot"/> of its deck.</summary>
    public static GameObject Soldier(World w, Transform carrier, Vector3 slot, Quaternion facing, float damage)
    {
        var s = EnemyModels.Soldier(w, "Soldier");
        s.Tag = Tags.Enemy;
        s.Layer = EnemyLayer;
        s.Transform.SetParent(carrier, false);
        s.Transform.LocalPosition = slot;
        s.Transform.LocalRotation = facing;
        s.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1.15f, 0), Radius = 0.42f, Height = 2.3f });
        s.AddComponent(new NavMeshAgent
        {
            Speed = SoldierSpeed, Acceleration = 8f, AngularSpeed = 360f, StoppingDistance = 1.5f, Radius = 0.4f,
        }).Enabled = false;
        s.AddComponent(new Enemy2Control
        {
            moveAnim = EnemyClips.Walk,
            attackSnd = Sounds.EnemyAttack,
            dieSnd = Sounds.EnemyDeath,
            attackAnim = EnemyClips.Attack,
            deathAnim = EnemyClips.Death,
            body = EnemyModels.Skins,
            damage = damage,
        }).Enabled = false;
        s.AddComponent(new SoldierFire { shotSnd = Sounds.EnemyShot }).MakeParts();
        s.AddComponent(new HeadColliderSpawn { headColliderPrefab = EnemyModels.HeadVolume }).Prepare();
        // The stride keeps up with the pace, so boots do not slide over the sand.
        var walk = s.GetComponent<Animation>()?[EnemyClips.Walk.Name];
        if (walk != null) walk.Speed = SoldierSpeed / EnemyClips.WalkSpeed;
        return s;
    }

    /// <summary>A landing craft with <paramref name="soldiers"/> aboard, sailing along its own +X.</summary>
    public static GameObject LandingCraft(World w, Transform parent, Vector3 position, Quaternion rotation, int soldiers, float damage)
    {
        var craft = EnemyModels.LandingCraft(w, "Landing Craft");
        craft.Transform.SetParent(parent, false);
        craft.Transform.SetPositionAndRotation(position, rotation);
        craft.AddComponent<Move>();
        craft.Transform.Find("Sensor")!.GameObject.AddComponent<CheckDestination>();
        var slots = EnemyModels.CraftDeckSlots;
        for (int i = 0; i < soldiers && i < slots.Length; i++)
            Soldier(w, craft.Transform, slots[i], EnemyModels.CraftDeckRotation, damage);
        return craft;
    }

    /// <summary>A ship carrying one tank on its fore deck.</summary>
    public static GameObject Ship(World w, Transform parent, Vector3 position, Quaternion rotation)
    {
        var ship = EnemyModels.Ship(w, "Ship");
        ship.Transform.SetParent(parent, false);
        ship.Transform.SetPositionAndRotation(position, rotation);
        ship.AddComponent<Move>();
        var sensor = ship.Transform.Find("ship")!;
        sensor.GameObject.AddComponent<CheckDestination>();
        var tank = Tank(w);
        tank.Transform.SetParent(sensor, false);
        tank.Transform.LocalPosition = EnemyModels.ShipTankSlot;
        tank.Transform.LocalRotation = EnemyModels.ShipTankRotation;
        // The tank must be the sensor's first child: its arrival wakes child 0.
        tank.Transform.SetSiblingIndex(0);
        return ship;
    }

    /// <summary>A tank, named "tank" so a kill shatters its turret too; agent and gun off until landed.</summary>
    public static GameObject Tank(World w)
    {
        var tank = EnemyModels.Tank(w, "tank");
        tank.Layer = EnemyLayer;
        var body = tank.Child(0);
        body.AddComponent(new TriangleExplosion()).Enabled = false;
        body.Child(1).Child(0).AddComponent(new TriangleExplosion()).Enabled = false;
        tank.AddComponent(new NavMeshAgent
        {
            Speed = TankSpeed, Acceleration = 3f, AngularSpeed = 60f, StoppingDistance = TankRange, Radius = 2.2f,
            // The tank's own step keeps it pointed at the player.
            UpdateRotation = false,
        }).Enabled = false;
        tank.AddComponent(new TankControl
        {
            spawn = Shell,
            firePnt = EnemyModels.TankMuzzle(tank),
            attackSnd = Sounds.TankFire,
        }).Enabled = false;
        return tank;
    }

    /// <summary>An attack helicopter flying a closed loop through <paramref name="path"/>'s waypoints.</summary>
    public static GameObject Helicopter(World w, Transform parent, PathManager path, float speed)
    {
        var heli = EnemyModels.Helicopter(w, "Helicopter");
        heli.Layer = EnemyLayer;
        heli.Transform.SetParent(parent, false);
        heli.Transform.Position = path.waypoints[0].Position;
        heli.Child(0).AddComponent(new TriangleExplosion()).Enabled = false;
        heli.AddComponent(new hoMove
        {
            pathContainer = path,
            pathtype = PathType.Curved,
            onStart = true,
            closePath = true,
            orientToPath = true,
            lookAhead = 0.02f,
            lockAxis = Axis.X | Axis.Z,
            looptype = hoMove.LoopType.loop,
            speed = speed,
            rocket = HomingRocket,
        });
        return heli;
    }

    /// <summary>A supply crate that drifts down at <paramref name="position"/> to the ground below it.</summary>
    public static GameObject SupplyDrop(World w, Transform parent, Vector3 position)
    {
        var drop = EnemyModels.SupplyDrop(w, "Supply Drop", Coast.Height(position.X, position.Z));
        drop.Transform.SetParent(parent, false);
        drop.Transform.Position = position;
        return drop;
    }

    /// <summary>The tank's shell: a projectile like the player's, fired from the enemy's side.</summary>
    public static readonly Template Shell = new("Shell", w =>
    {
        var go = Projectiles.Make(w, "Shell", Projectiles.ShellMesh, Projectiles.BodyMaterial, 0.2f);
        go.Layer = EnemyShotLayer;
        foreach (var t in go.Transform.Children) t.GameObject.Layer = EnemyShotLayer;
        var g = go.GetComponent<Grenade>()!;
        g.explosion = new[] { EffectTemplates.Spark };
        g.impact = EffectTemplates.Explosion;
        g.expSOund = Sounds.Explosion;
        return go;
    });

    /// <summary>The homing rocket an aircraft launches: flies at the player by itself, and goes once it has struck.</summary>
    public static readonly Template HomingRocket = new("Homing Rocket", w =>
    {
        var go = EnemyModels.EnemyRocket(w, "Homing Rocket");
        go.Layer = EnemyShotLayer;
        go.AddComponent(new SphereCollider { Radius = 0.4f, IsTrigger = true });
        go.AddComponent(new MGE_MoveThis { rocketSnd = Sounds.RocketHit });
        go.AddComponent(new RemoveOnStrike { effect = EffectTemplates.Explosion });
        return go;
    }) { Poolable = true };
}
