using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Enemies;

/// <summary>
/// The infantry soldier: walks to its attack position, closes in on the player to a distance set by the level,
/// faces the player and attacks once a second. Killed only by projectiles, through <see cref="Deadth"/>.
/// </summary>
public class Enemy2Control : Component
{
    public NavMeshAgent? nav;
    /// <summary>The first object tagged "MainCamera": the player's view.</summary>
    public GameObject? player;
    public AnimationClip? moveAnim;
    public AudioClip? attackSnd;
    public AudioClip[] dieSnd = Array.Empty<AudioClip>();
    public AnimationClip[] attackAnim = Array.Empty<AnimationClip>();
    public AnimationClip[] deathAnim = Array.Empty<AnimationClip>();
    /// <summary>Skins; one of the first five goes on the body at start.</summary>
    public Texture2D[] body = Array.Empty<Texture2D>();
    public bool isAttack;
    public bool iSAttackS;
    /// <summary>This soldier has had its closing-in order, from itself or a neighbour.</summary>
    public bool isStop;
    public bool isDead;
    /// <summary>Health taken from the player per attack cycle.</summary>
    public float damage;
    public Vector3 targetDir;
    public Vector3 newDir;

    const int SkinCount = 5;
    const float CycleSeconds = 1f, SoundSeconds = 2f;
    // Each soldier its own: worlds may run side by side.
    readonly List<Collider> near = new(16);
    Animation? anim;
    SoldierFire? fire;

    protected override void OnStart()
    {
        nav = GetComponent<NavMeshAgent>();
        player = World.FindWithTag(Tags.MainCamera);
        anim = GetComponent<Animation>();
        if (nav == null) SceneDataFault.Report(World, GameObject.Name + " has no navigation agent");

        int skins = Math.Min(SkinCount, body.Length);
        var r = Transform.ChildCount > 6 ? GameObject.Child(6).GetComponent<MeshRenderer>() : null;
        if (skins > 0 && r != null && r.Materials.Length > 0)
            r.Materials[0].MainTexture = body[World.Random.Range(0, SkinCount) % skins];
        else
            SceneDataFault.Report(World, GameObject.Name + " has no skins or no body renderer at child 6");

        isAttack = false;
        iSAttackS = true;
        isStop = false;
        isDead = false;
    }

    protected override void OnUpdate()
    {
        if (nav != null)
        {
            float remaining = nav.RemainingDistance, stopping = nav.StoppingDistance;
            if (remaining > stopping && !isDead)
            {
                nav.IsStopped = false;
                if (moveAnim != null) anim?.CrossFade(moveAnim.Name);
            }
            else if (remaining <= stopping && !isAttack)
            {
                Arrive();
            }
            else if (isDead)
            {
                nav.IsStopped = true;
            }
        }
        // After this frame's decision, as a wait's end heard after the frame steps: the next frame sees it.
        double now = Time.GameTimeExact;
        if (now >= attackEnds - 1e-9)
        {
            attackEnds = double.NaN;
            isAttack = false;
        }
        if (now >= soundBack - 1e-9)
        {
            soundBack = double.NaN;
            iSAttackS = true;
        }
    }

    // A cycle ends on the game clock. Kept as two times rather than routines: a soldier attacks every second,
    // and a routine per cycle would be made each time.
    double attackEnds = double.NaN, soundBack = double.NaN;

    /// <summary>Leaving the scene ends a cycle under way, which then never ends: as a stopped routine.</summary>
    protected override void OnDisable()
    {
        if (GameObject.ActiveInHierarchy) return;
        attackEnds = double.NaN;
        soundBack = double.NaN;
    }

    void Arrive()
    {
        var self = Transform.Position;
        World.Physics.OverlapSphere(self, 1f, near);
        for (int i = 0; i < near.Count; i++)
        {
            var c = near[i];
            var other = c.GameObject;
            if (!other.CompareTag(Tags.Enemy) || isStop || Time.TimeSinceSceneLoad <= 5f) continue;
            if (Vector3.Distance(self, other.Transform.Position) > 1f) continue;
            var otherNav = other.GetComponent<NavMeshAgent>();
            var otherSoldier = other.GetComponent<Enemy2Control>();
            if (otherNav == null || otherSoldier == null)
            {
                SceneDataFault.Report(World, other.Name + " is tagged Enemy without an agent and a soldier");
                continue;
            }
            if (player != null) otherNav.SetDestination(player.Transform.Position);
            CloseInDistance(otherNav);
            otherSoldier.isStop = true;
        }
        near.Clear();

        nav!.UpdateRotation = false;
        nav.IsStopped = true;

        if (player != null)
        {
            targetDir = player.Transform.Position - self;
            newDir = Vec.RotateTowards(Transform.Forward, targetDir, 2f, 0f);
            Transform.Rotation = Quat.LookRotation(newDir, Vector3.UnitY);
        }
        Attack();
    }

    /// <summary>How close a soldier comes, by level: nearer in the first levels, farthest in the middle ones.</summary>
    void CloseInDistance(NavMeshAgent agent)
    {
        int level = MainMenu.currentLevel;
        var rnd = World.Random;
        if (level >= 1 && level <= 2)
        {
            World.Log.Info("1 and 2");
            agent.StoppingDistance = rnd.Range(30, 40);
        }
        else if (level >= 3 && level <= 5)
        {
            agent.StoppingDistance = rnd.Range(40, 50);
            World.Log.Info("3 and 5");
        }
        else if (level >= 6 && level <= 10)
        {
            agent.StoppingDistance = rnd.Range(50, 55);
            World.Log.Info("6 and 10");
        }
        else if (level >= 11)
        {
            agent.StoppingDistance = rnd.Range(45, 50);
            World.Log.Info("greater than 11");
        }
    }

    /// <summary>One attack cycle: clip, shot, sound every other cycle, the damage; the next may start a second later.</summary>
    public void Attack()
    {
        isAttack = true;
        if (!isDead && attackAnim.Length > 0) anim?.CrossFade(attackAnim[World.Random.Range(0, attackAnim.Length)].Name);
        if (!isDead && player != null)
        {
            // Seen and heard from the player's side; the damage below stays the cycle's own.
            fire ??= GetComponent<SoldierFire>();
            fire?.Fire(player.Transform.Position);
            DamageFeedback.Threaten(World, this, ThreatKind.Soldier);
        }
        if (iSAttackS)
        {
            // Heard from where the soldier stands, so its side and distance carry.
            if (SavedState.IsOn(World.Prefs, PrefKeys.SoundOn) && !GameManager.gameoverbooladi && attackSnd != null)
                SoundVariety.PlayAt(World, attackSnd, Transform.Position, 1f);
            // Keeps the attack sound to every other cycle.
            if (!GameManager.gameoverbooladi)
            {
                iSAttackS = false;
                soundBack = Time.GameTimeExact + SoundSeconds;
            }
        }
        if (player != null && player.GetComponent<GameManager>() is { } gm)
        {
            DamageFeedback.Report(World, damage, Transform.Position + new Vector3(0f, 1.4f, 0f), DamageSource.Soldier);
            gm.PlayerHealth(damage);
        }
        attackEnds = Time.GameTimeExact + CycleSeconds;
    }

    /// <summary>Lets the spacing rule give this soldier a closing-in order again.</summary>
    public void ResumeNow() => isStop = false;

    /// <summary>A bump sends the other soldier towards the player, without marking it.</summary>
    protected override void OnCollision(Collision collision)
    {
        var other = collision.Collider.GameObject;
        if (!other.CompareTag(Tags.Enemy)) return;
        var agent = other.GetComponent<NavMeshAgent>();
        if (agent == null) return;
        if (player != null) agent.SetDestination(player.Transform.Position);
        agent.StoppingDistance = World.Random.Range(20, 40);
    }

    /// <summary>Kills the soldier: death clip and sound, no longer an enemy, gone two seconds later.</summary>
    public void Deadth()
    {
        World.Log.Info("death called");
        isDead = true;
        // A soldier still riding its carrier has not started yet, and can be shot all the same.
        anim ??= GetComponent<Animation>();
        player ??= World.FindWithTag(Tags.MainCamera);
        if (deathAnim.Length > 0) anim?.CrossFade(deathAnim[World.Random.Range(0, deathAnim.Length)].Name);
        if (SavedState.IsOn(World.Prefs, PrefKeys.SoundOn) && dieSnd.Length > 0)
            SoundVariety.PlayAt(World, dieSnd[SoundVariety.RandomOf(World).Range(0, dieSnd.Length)], Transform.Position, 1f);
        GameObject.Tag = Tags.Untagged;
        World.Destroy(GameObject, 2f);
    }
}
