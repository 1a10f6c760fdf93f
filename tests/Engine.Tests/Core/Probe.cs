/*
 * Supplies two components for the tests: one that records what happens to it and offers operations
 * to be called by name, and one that does nothing. Probes given the same journal list show the
 * order of calls across components.
 */
using System.Collections;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Core;

/// <summary>Writes every lifecycle call into a shared journal, tagged with its label.</summary>
public sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "p";
    public int Updates;
    public Action<Probe>? OnCreateHook, OnStartHook, OnUpdateHook;

    void Note(string what) => Journal.Add($"{Label}.{what}");
    protected internal override void OnCreate() { Note("create"); OnCreateHook?.Invoke(this); }
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() { Note("start"); OnStartHook?.Invoke(this); }
    /// <summary>
    /// Journals the first two updates only, while Updates goes on counting. The count rises before
    /// the hook runs, so a hook sees the current number and an update whose hook throws is still
    /// counted.
    /// </summary>
    protected internal override void OnUpdate() { Updates++; if (Updates <= 2) Note("update"); OnUpdateHook?.Invoke(this); }
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");

    public int Pings;
    public string? LastText;
    public float LastNumber;
    public void Ping() => Pings++;
    public void Say(string text) => LastText = text;
    public void Number(float n) => LastNumber = n;

    /// <summary>
    /// Logs before each wait and once after the last, so a full run writes steps + 1 entries.
    /// </summary>
    public IEnumerator Counter(List<string> log, object wait, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{Label}.step{i}@{Time.FrameCount}");
            yield return wait;
        }
        log.Add($"{Label}.end@{Time.FrameCount}");
    }
}

/// <summary>A component without any frame step or operation: messages must skip it quietly.</summary>
public sealed class Inert : Component { }
