using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Enemies;

/// <summary>Flies its object straight at the player's view, 2 units per 1/60 s of real time, and hurts the player on arrival.</summary>
public class MGE_MoveThis : Component
{
    /// <summary>The object named "Main Camera", found at start.</summary>
    public GameObject? target;
    /// <summary>Played when the rocket reaches the player.</summary>
    public AudioClip? rocketSnd;

    protected override void OnStart()
    {
        target = World.Find("Main Camera");
        DamageFeedback.Threaten(World, this, ThreatKind.Rocket);
    }

    protected override void OnUpdate()
    {
        if (!GameObject.Alive(target)) return;
        // Real time, not game time: the rocket keeps coming through a pause, at the same speed at any frame rate.
        Vector3 goal = target!.Transform.Position;
        Transform.Position = Vec.MoveTowards(Transform.Position, goal, 2f * Move.RealTicks(Time));
        if (Vector3.DistanceSquared(Transform.Position, goal) > 1e-8f) Transform.LookAt(goal);
    }

    protected override void OnTrigger(Collider other)
    {
        var hit = other.GameObject;
        if (!hit.CompareTag(Tags.MainCamera)) return;
        var shake = hit.GetComponent<CameraShake>();
        if (shake != null) shake.shakeDuration = 0.2f;
        DamageFeedback.Report(World, 5f, Transform.Position - Transform.Forward * 30f, DamageSource.Rocket);
        GameManager.Of(World)?.PlayerHealth(5f);
        if (SavedState.IsOn(World.Prefs, PrefKeys.SoundOn) && rocketSnd != null)
            SoundVariety.PlayAt(World, rocketSnd, Transform.Position, 1f);
    }
}
