using System.Collections;
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.State;

namespace Vornhal.Game.Enemies;

/// <summary>Gives a soldier its head hit volume, two seconds after each activation.</summary>
public class HeadColliderSpawn : Component
{
    public Template? headColliderPrefab;
    /// <summary>The volume spawned last.</summary>
    public GameObject? headCollider;
    /// <summary>A volume made with the soldier, hidden, which the first activation's volume is instead of a new one.</summary>
    public GameObject? prepared;

    static readonly WaitSeconds twoSeconds = new(2f);

    protected override void OnEnable() => StartRoutine(Function());

    /// <summary>
    /// Makes the first volume now, hidden under the soldier, so the fight does not build it two seconds after the
    /// soldier shows (the soldier's builder calls it). It is the volume a spawn would give, shown at the same time.
    /// </summary>
    public void Prepare()
    {
        if (prepared != null || headColliderPrefab == null) return;
        prepared = World.Spawn(headColliderPrefab, Transform.Position, Transform.Rotation, Transform);
        prepared.SetActive(false);
    }

    public IEnumerator Function()
    {
        yield return twoSeconds;
        if (headColliderPrefab == null)
        {
            SceneDataFault.Report(World, GameObject.Name + " has no head volume template");
            yield break;
        }
        if (prepared != null && !prepared.IsDestroyed && !prepared.ActiveSelf && prepared.Transform.Parent == Transform)
        {
            headCollider = prepared;
            prepared = null;
            headCollider.SetActive(true);
        }
        else headCollider = World.Spawn(headColliderPrefab, Transform.Position, Transform.Rotation);
        var t = headCollider.Transform;
        t.SetParent(Transform, false);
        t.LocalPosition = new Vector3(0.1f, 2.3f, 0.4f);
        t.LocalScale = Vector3.One;
        t.LocalEulerAngles = Vector3.Zero;
        headCollider.Tag = Tags.Head;
    }
}
