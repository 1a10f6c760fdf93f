namespace Vornhal.Engine;

/// <summary>
/// Plays clips by name on this object and the transforms below it. <see cref="Play(string)"/>
/// switches at once; <see cref="CrossFade"/> blends weights linearly over a time. Time is game time
/// by default (a paused game pauses animation) or real time with <see cref="UseUnscaledTime"/>; the
/// pose is sampled at the accumulated time after the frame steps, so it does not depend on the
/// frame rate. A transform that no playing clip animates keeps its value. While the component is
/// disabled nothing moves.
/// </summary>
public sealed class Animation : Component
{
    readonly List<AnimationState> states = new();
    readonly Dictionary<string, AnimationState> byName = new();
    PoseBlender? blender;
    AnimationClip? clip;
    HashSet<string>? warned;

    /// <summary>The default clip, played by <see cref="Play()"/> and on enable with <see cref="PlayOnStart"/>; setting it adds it.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value != null && !byName.ContainsKey(value.Name)) AddClip(value);
        }
    }

    /// <summary>Plays the default clip each time the component becomes enabled and active.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Runs on real time, so animation goes on while game time is frozen.</summary>
    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<AnimationState> States => states;

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name] => byName.GetValueOrDefault(name);

    /// <summary>Adds a clip under its own name or <paramref name="name"/>; a clip of the same name is replaced.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        if (byName.TryGetValue(name, out var old)) states.Remove(old);
        var s = new AnimationState(clip, name);
        byName[name] = s;
        states.Add(s);
        // Pack the clip for sampling now, while the player is being put together, rather than in the frame it first plays.
        _ = clip.Sampler;
        return s;
    }

    public void AddClips(params AnimationClip[] clips)
    {
        foreach (var c in clips) AddClip(c);
    }

    public bool Play() => clip != null && Play(clip.Name);

    /// <summary>Starts the named clip from its beginning at full weight and stops every other clip.</summary>
    public bool Play(string name)
    {
        var s = StateOrWarn(name);
        if (s == null) return false;
        int frame = FrameNow;
        foreach (var o in states)
            if (o != s && o.IsPlaying) o.End();
        s.Begin(1f, frame);
        return true;
    }

    /// <summary>
    /// Fades the named clip in and every other clip out, linearly over <paramref name="fadeLength"/>
    /// seconds (0: at once). A clip already playing goes on from where it is; asking again for the
    /// fade under way changes nothing, so it may be called every frame.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = StateOrWarn(name);
        if (s == null) return false;
        int frame = FrameNow;
        if (!s.IsPlaying)
        {
            s.Begin(0f, frame);
            if (fadeLength <= 0f) s.Weight = 1f;
        }
        s.FadeTo(1f, fadeLength, frame);
        foreach (var o in states)
        {
            if (o == s || !o.IsPlaying) continue;
            if (fadeLength <= 0f) o.End();
            else o.FadeTo(0f, fadeLength, frame);
        }
        return true;
    }

    public void Stop()
    {
        foreach (var s in states) s.End();
    }

    public void Stop(string name) => byName.GetValueOrDefault(name)?.End();

    /// <summary>Whether any clip plays.</summary>
    public bool IsPlaying()
    {
        foreach (var s in states) if (s.IsPlaying) return true;
        return false;
    }

    public bool IsPlaying(string name) => byName.TryGetValue(name, out var s) && s.IsPlaying;

    /// <summary>Writes the current pose now, without moving time on.</summary>
    public void Sample()
    {
        if (gameObject == null) return;
        blender ??= new PoseBlender(Transform);
        blender.Apply(states);
    }

    // Once the whole tree it belongs to is built and first active: each clip's paths are found now, so a
    // figure's first walk, shot or fall later in the fight allocates nothing.
    protected internal override void OnCreate() => Prepare();

    /// <summary>Finds every clip's paths in the figure now (done anyway when it first comes to life); a figure kept hidden for later is prepared with its scene.</summary>
    public void Prepare()
    {
        if (gameObject == null) return;
        blender ??= new PoseBlender(Transform);
        for (int i = 0; i < states.Count; i++) blender.BindingFor(states[i]);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnStart && clip != null) Play(clip.Name);
    }

    protected internal override void OnLateUpdate()
    {
        int frame = Time.FrameCount;
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        bool any = false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.IsPlaying) continue;
            any = true;
            s.Advance(dt, frame);
            if (s.targetWeight > 0f) s.FireEvents(GameObject, s.Clip.Length);
        }
        if (!any) return;
        Sample();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.IsPlaying) continue;
            if (s.RanOut(s.Clip.Length) || (s.targetWeight <= 0f && s.weight <= 0f)) s.End();
        }
    }

    AnimationState? StateOrWarn(string name)
    {
        if (byName.TryGetValue(name, out var s)) return s;
        // Once per name: a missing clip asked for every frame must not flood the log.
        if (gameObject != null && (warned ??= new()).Add(name)) World.Log.Warn($"Animation on {Name}: no clip named \"{name}\"");
        return null;
    }

    int FrameNow => gameObject != null ? Time.FrameCount : 0;
}
