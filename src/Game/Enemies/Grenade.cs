using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Effects;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Enemies;

/// <summary>
/// Decides what a projectile's first solid contact does: kills soldiers (rocket blasts, body hits, head shots),
/// destroys vehicles hit by bombs and rockets, gives health, cuts parachutes; and hurts the player when a
/// projectile passes through the player's view. Every kill is counted here.
/// </summary>
public class Grenade : Component
{
    /// <summary>Explosion effects; the first is used.</summary>
    public Template[] explosion = Array.Empty<Template>();
    public AudioClip? expSOund;
    /// <summary>Effect for a hit on the ground.</summary>
    public Template? impact;
    /// <summary>Blood splash for a killed soldier.</summary>
    public Template? blood;
    /// <summary>This projectile's rocket blast has spawned its blood splash.</summary>
    public bool isInst;
    public AudioSource? headShotSource;

    /// <summary>Points a kill scores: a soldier shot in the body, in the head, caught in a rocket's blast; a vehicle broken.</summary>
    public const int BodyPoints = 40, HeadPoints = 80, BlastPoints = 15, VehiclePoints = 30;

    const string RocketName = "Rocket01(Clone)";
    const float BlastRadius = GunData.RocketBlastRadius;
    [KeptOnReuse] List<Collider>? blast; // cleared after each use
    GameObject? lastBlood;

    protected override void OnStart() => isInst = false;

    protected override void OnUpdate()
    {
        if (headShotSource == null || !GameObject.Alive(headShotSource.GameObject))
            headShotSource = World.FindWithTag(Tags.HeadShot)?.GetComponent<AudioSource>();
    }

    /// <summary>Hides the last blood splash this projectile made.</summary>
    public void Destroyblood() => lastBlood?.SetActive(false);

    protected override void OnCollision(Collision collision)
    {
        var struckCollider = collision.Collider;
        var struck = collision.GameObject;
        var gm = GameManager.Of(World);
        World.Log.Info(struck.Name);

        if (GameObject.Name == RocketName) RocketBlast(gm);

        // Heard where it struck: far hits are faint and come from their side.
        if (SavedState.IsOn(World.Prefs, PrefKeys.SoundOn) && expSOund != null) SoundVariety.PlayAt(World, expSOund, collision.Point, 1f);

        string colliderTag = struckCollider.GameObject.Tag;
        if (colliderTag == "ground")
        {
            SpawnHere(impact);
        }
        else if (colliderTag == "Health")
        {
            struckCollider.GameObject.Tag = Tags.Untagged;
            var crate = struck.Transform.Parent?.Parent?.Parent;
            if (crate != null) crate.GameObject.SetActive(false);
            else SceneDataFault.Report(World, struck.Name + " is a health pickup without the object to hide");
            DamageFeedback.Report(World, -10f, struck.Transform.Position, DamageSource.Crate);
            gm?.PlayerHealth(-10f);
        }
        else if (colliderTag == "Enemy")
        {
            var soldier = struck.GetComponent<Enemy2Control>();
            if (soldier != null) soldier.Deadth();
            else SceneDataFault.Report(World, struck.Name + " is tagged Enemy without a soldier");
            SpawnBlood();
            Kill(gm, BodyPoints, HitKind.Body);
        }
        else if (colliderTag == "Destructible" && IsVehicleBreaker(GameObject.Name))
        {
            VehicleKill(struckCollider, struck, gm);
        }
        else if (struck.CompareTag(Tags.Parachute))
        {
            struck.SetActive(false);
        }
        else if (struck.CompareTag(Tags.Head))
        {
            HeadShot(struck, gm);
        }
        else if (colliderTag == "Destructible")
        {
            // A bullet on armour: nothing breaks, but the player learns it did not.
            HitFeedback.Of(gm)?.Report(HitKind.NoEffect, 0, GameObject);
        }

        World.Destroy(GameObject);
    }

    void RocketBlast(GameManager? gm)
    {
        // Each projectile its own list, made when it first blows up: worlds may run side by side.
        blast ??= new List<Collider>();
        World.Physics.OverlapSphere(Transform.Position, BlastRadius, blast);
        for (int i = 0; i < blast.Count; i++)
        {
            var victim = blast[i].GameObject;
            if (!victim.CompareTag(Tags.Enemy)) continue;
            victim.Tag = Tags.Untagged;
            var soldier = victim.GetComponent<Enemy2Control>();
            if (soldier != null) soldier.Deadth();
            else SceneDataFault.Report(World, victim.Name + " is tagged Enemy without a soldier");
            if (!isInst)
            {
                SpawnBlood();
                isInst = true;
            }
            Kill(gm, BlastPoints, HitKind.Blast);
        }
        blast.Clear();
    }

    static bool IsVehicleBreaker(string name) =>
        name is "Bomb(Clone)" or "Bomb 1(Clone)" or "Bombi(Clone)" or RocketName;

    void VehicleKill(Collider struckCollider, GameObject struck, GameManager? gm)
    {
        struckCollider.GameObject.Tag = Tags.Untagged;
        var vehicle = struck.Transform.Parent?.GameObject;
        if (vehicle != null)
        {
            var mover = vehicle.GetComponent<hoMove>();
            if (mover != null) mover.Stop();
            else if (vehicle.GetComponent<NavMeshAgent>() is { } agent) agent.IsStopped = true;
        }
        else SceneDataFault.Report(World, struck.Name + " is a vehicle body without a vehicle");
        Kill(gm, VehiclePoints, HitKind.Vehicle);
        if (vehicle != null && vehicle.Name == "tank")
        {
            var turret = struck.Transform.ChildCount > 1 && struck.Child(1).Transform.ChildCount > 0 ? struck.Child(1).Child(0) : null;
            if (turret != null) Shatter(turret);
            else SceneDataFault.Report(World, "tank body without its turret");
        }
        Shatter(struck);
        if (explosion.Length > 0) SpawnHere(explosion[0]);
    }

    void Shatter(GameObject part)
    {
        var effect = part.GetComponent<TriangleExplosion>();
        if (effect != null) effect.Enabled = true;
        else SceneDataFault.Report(World, part.Name + " has no shatter effect");
    }

    void HeadShot(GameObject struck, GameManager? gm)
    {
        headShotSource?.Play();
        var soldier = struck.Transform.Parent?.GameObject.GetComponent<Enemy2Control>();
        if (soldier != null) soldier.Deadth();
        else SceneDataFault.Report(World, struck.Name + " is a head volume without its soldier");
        SpawnBlood();
        Kill(gm, HeadPoints, HitKind.Head);
    }

    /// <summary>A projectile through the player's view: an explosion, a shake, 5 health; it flies on.</summary>
    protected override void OnTrigger(Collider other)
    {
        var view = other.GameObject;
        if (!view.CompareTag(Tags.MainCamera)) return;
        if (explosion.Length > 0) SpawnHere(explosion[0]);
        var shake = view.GetComponent<CameraShake>();
        if (shake != null) shake.shakeDuration = 0.2f;
        var body = GetComponent<Rigidbody>();
        DamageFeedback.Report(World, 5f, DamageFeedback.CameFrom(Transform, body?.Velocity ?? Vector3.Zero), DamageSource.Shell);
        GameManager.Of(World)?.PlayerHealth(5f);
        if (SavedState.IsOn(World.Prefs, PrefKeys.SoundOn) && expSOund != null) SoundVariety.PlayAt(World, expSOund, Transform.Position, 1f);
    }

    void Kill(GameManager? gm, int points, HitKind kind)
    {
        if (gm?.enemyCount != null) gm.enemyCount.Value -= 1f;
        GameManager.score += points;
        HitFeedback.Of(gm)?.Report(kind, points, GameObject);
    }

    void SpawnBlood()
    {
        if (blood != null) lastBlood = SpawnHere(blood);
    }

    GameObject? SpawnHere(Template? template) =>
        template == null ? null : World.Spawn(template, Transform.Position, Transform.Rotation);
}
