using Vornhal.Engine;

namespace Vornhal.Game.Enemies;

/// <summary>
/// Sends a level's groups out one after another: each object in <see cref="waves"/> is shown when the level has
/// run for its entry of <see cref="times"/> seconds of game time, so the fight builds instead of landing at once.
/// </summary>
public class LandingWaves : Component
{
    /// <summary>Groups to show, hidden in the scene data until their time.</summary>
    public GameObject[] waves = Array.Empty<GameObject>();
    /// <summary>Game seconds after the level's start at which each group is shown.</summary>
    public float[] times = Array.Empty<float>();

    int next;
    float started;

    protected override void OnStart()
    {
        next = 0;
        started = Time.TimeSinceSceneLoad;
    }

    protected override void OnUpdate()
    {
        float t = Time.TimeSinceSceneLoad - started;
        while (next < waves.Length && next < times.Length && t >= times[next])
            waves[next++].SetActive(true);
        // Every group is out: nothing is left to time.
        if (next >= waves.Length || next >= times.Length) Enabled = false;
    }
}
