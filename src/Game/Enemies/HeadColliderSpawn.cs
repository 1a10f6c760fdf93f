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

    static readonly WaitSeconds twoSeconds = new(2f);

    protected override void OnEnable() => StartRoutine(Function());

    public IEnumerator Function()
    {
        yield return twoSeconds;
        if (headColliderPrefab == null)
        {
            SceneDataFault.Report(World, GameObject.Name + " has no head volume template");
            yield break;
        }
        headCollider = World.Spawn(headColliderPrefab, Transform.Position, Transform.Rotation);
        var t = headCollider.Transform;
        t.SetParent(Transform, false);
        t.LocalPosition = new Vector3(0.1f, 2.3f, 0.4f);
        t.LocalScale = Vector3.One;
        t.LocalEulerAngles = Vector3.Zero;
        headCollider.Tag = Tags.Head;
    }
}
