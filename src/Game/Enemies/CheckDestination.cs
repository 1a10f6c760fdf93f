using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Enemies;

/// <summary>
/// A carrier's arrival sensor. Meeting a "stop" volume halts the carrier; a ship ("ship" sensor) then lets its
/// tank roll off, a troop carrier lowers its ramp and a second later releases every soldier to an attack position.
/// </summary>
public class CheckDestination : Component
{
    /// <summary>The attack positions found at the last release.</summary>
    public GameObject[] ePos = Array.Empty<GameObject>();
    /// <summary>The position number drawn last.</summary>
    public int pos;

    // Looked up at each release into lists kept from the last one.
    readonly List<GameObject> positions = new(32), soldiers = new(64);

    protected override void OnCreate()
    {
        PrepareInvoke(nameof(MoveNow));
        // The positions as the carrier comes out; a release finds them unchanged and keeps this array.
        World.FindAllWithTag(Tags.EnemyPos, positions);
        ePos = positions.ToArray();
        positions.Clear();
    }

    protected override void OnTrigger(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Stop)) return;
        var carrier = Transform.Parent?.GameObject;
        var move = carrier?.GetComponent<Move>();
        if (move != null) move.isStop = true;

        if (GameObject.Name == "ship")
        {
            if (Transform.ChildCount == 0)
            {
                SceneDataFault.Report(World, "ship sensor without its tank");
                return;
            }
            var tank = GameObject.Child(0);
            var agent = tank.GetComponent<NavMeshAgent>();
            var control = tank.GetComponent<TankControl>();
            if (agent != null) agent.Enabled = true;
            if (control != null) control.Enabled = true;
            return;
        }

        var animator = carrier?.GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
        Invoke(nameof(MoveNow), 1f);
    }

    /// <summary>Sends every living soldier in the scene to a fresh attack position and lets it go.</summary>
    public void MoveNow()
    {
        World.FindAllWithTag(Tags.EnemyPos, positions);
        if (!Same(ePos, positions)) ePos = positions.ToArray();
        World.FindAllWithTag(Tags.Enemy, soldiers);
        for (int i = 0; i < soldiers.Count; i++)
        {
            var soldier = soldiers[i];
            var agent = soldier.GetComponent<NavMeshAgent>();
            var control = soldier.GetComponent<Enemy2Control>();
            if (agent == null || control == null) continue;
            pos = RandomGeneration.GetRandomNumber(World);
            if (pos < 0 || pos >= ePos.Length)
            {
                SceneDataFault.Report(World, "attack position " + pos.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not in the scene");
                continue;
            }
            agent.Enabled = true;
            agent.SetDestination(ePos[pos].Transform.Position);
            control.Enabled = true;
            soldier.Transform.Detach();
        }
        soldiers.Clear();
    }

    static bool Same(GameObject[] kept, List<GameObject> found)
    {
        if (kept.Length != found.Count) return false;
        for (int i = 0; i < kept.Length; i++) if (kept[i] != found[i]) return false;
        return true;
    }
}
