using System.Collections;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Enemies;

/// <summary>The tank a ship lands: drives at where the player stood, keeps its gun on the player, fires every 3 s when close.</summary>
public class TankControl : Component
{
    public NavMeshAgent? nav;
    public GameObject? player;
    /// <summary>The shell.</summary>
    public Template? spawn;
    /// <summary>The muzzle: shells appear here.</summary>
    public GameObject? firePnt;
    /// <summary>The shell fired last.</summary>
    public GameObject? inst;
    public bool isAttack;
    public bool iSAttackS;
    /// <summary>When set the tank does not drive and re-fires its last shell.</summary>
    public bool isDead;
    public AudioClip? attackSnd;

    const float ShellForce = 6000f;
    static readonly WaitSeconds threeSeconds = new(3f), twoSeconds = new(2f);

    protected override void OnStart()
    {
        nav = GetComponent<NavMeshAgent>();
        player = World.FindWithTag(Tags.MainCamera);
        if (nav != null && player != null) nav.SetDestination(player.Transform.Position);
        Transform.Detach();
        iSAttackS = true;
    }

    protected override void OnUpdate()
    {
        if (player != null) Transform.LookAt(player.Transform.Position);
        if (nav == null) return;
        float remaining = nav.RemainingDistance, stopping = nav.StoppingDistance;
        if (remaining > stopping && !isDead) nav.IsStopped = false;
        else if (remaining <= stopping && !isAttack)
        {
            nav.IsStopped = true;
            StartRoutine(Attack());
        }
        else if (isDead) nav.IsStopped = true;
    }

    /// <summary>One firing cycle: a shell pushed along the tank's facing, the sound, 3 s to reload.</summary>
    public IEnumerator Attack()
    {
        isAttack = true;
        DamageFeedback.Threaten(World, this, ThreatKind.Tank);
        if (!isDead)
        {
            if (spawn != null && firePnt != null)
                inst = World.Spawn(spawn, firePnt.Transform.Position, Transform.Root.Rotation);
            else
                SceneDataFault.Report(World, GameObject.Name + " has no shell or no muzzle");
        }
        // With no shell fired yet there is nothing to push.
        var body = GameObject.Alive(inst) ? inst!.GetComponent<Rigidbody>() : null;
        body?.AddForce(Transform.Forward * ShellForce);
        if (iSAttackS)
        {
            // From the muzzle: the player hears which tank fired.
            if (attackSnd != null) SoundVariety.PlayAt(World, attackSnd, firePnt != null ? firePnt.Transform.Position : Transform.Position, 1f);
            StartRoutine(AttackSound());
        }
        yield return threeSeconds;
        isAttack = false;
    }

    public IEnumerator AttackSound()
    {
        iSAttackS = false;
        yield return twoSeconds;
        iSAttackS = true;
    }
}
