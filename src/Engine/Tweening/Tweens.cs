namespace Vornhal.Engine;

/// <summary>
/// The world's tweens (<c>world.Tweens</c>): made with <see cref="To"/>, advanced once per frame
/// after the frame steps and navigation and before routines resume, so a routine waiting on a tween
/// resumes in the frame it completes. A tween whose target has been destroyed is killed at the next advance.
/// </summary>
public sealed class Tweens : WorldSystem
{
    public override int Order => SystemOrder.Tweens;
    protected internal override void AfterFrameSteps(float deltaTime) => Advance(deltaTime);
    protected internal override void SceneUnloading() => DropDestroyedTargets();

    readonly List<Tween> tweens = new();
    int live;

    internal Tweens() { }

    /// <summary>Tweens not yet killed.</summary>
    public int Count => live;

    /// <summary>
    /// Makes a tween of <paramref name="target"/> along the path of <paramref name="parms"/>, lasting
    /// <paramref name="durationOrSpeed"/> seconds for the whole path, or moving at that many units per
    /// second with <see cref="TweenParms.SpeedBased"/>.
    /// </summary>
    public Tween To(GameObject target, float durationOrSpeed, TweenParms parms)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(parms);
        if (parms.Path == null) throw new ArgumentException("The settings name no property and path (Prop).", nameof(parms));
        if (!(durationOrSpeed > 0f) || float.IsInfinity(durationOrSpeed))
            throw new ArgumentOutOfRangeException(nameof(durationOrSpeed), "A duration or speed must be positive and finite.");
        var t = new Tween(this, target, durationOrSpeed, parms);
        tweens.Add(t);
        live++;
        return t;
    }

    /// <summary>Pauses every tween of <paramref name="target"/>; returns how many it has.</summary>
    public int Pause(GameObject target)
    {
        int n = 0;
        foreach (var t in tweens)
        {
            if (t.Target != target || t.IsKilled) continue;
            t.Pause();
            n++;
        }
        return n;
    }

    /// <summary>Plays every tween of <paramref name="target"/> (see <see cref="Tween.Play"/>); returns how many it has.</summary>
    public int Play(GameObject target)
    {
        int n = 0;
        foreach (var t in tweens)
        {
            if (t.Target != target || t.IsKilled) continue;
            t.Play();
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many there were.</summary>
    public int Kill(GameObject target)
    {
        int n = 0;
        // Kill leaves the list alone (it is compacted at the next advance), so this loop is safe.
        foreach (var t in tweens)
        {
            if (t.Target != target || t.IsKilled) continue;
            t.Kill();
            n++;
        }
        return n;
    }

    internal void Forget(Tween t) => live--;

    internal void Advance(float dt)
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].Advance(dt);
        Compact();
    }

    /// <summary>On a scene load: the tweens of objects that went with the old scene go too.</summary>
    internal void DropDestroyedTargets()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].Target.IsDestroyed) tweens[i].Kill();
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsKilled) tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }
}
