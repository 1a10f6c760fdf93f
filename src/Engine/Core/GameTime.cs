namespace Vornhal.Engine;

/// <summary>The host's clock as the game sees it. Advanced once at the start of each frame.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 0.1f;
    float timeScale = 1f;
    double sceneStart;

    /// <summary>Game seconds this frame: the real frame time times the scale, at most <see cref="MaxFrameTime"/>.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds this frame as the game sees them (0 while <see cref="Held"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>
    /// The app stands still this frame (a full-window advert is in front): neither game nor real time
    /// moves for the game, whatever the scale. The scale itself is left alone, so it is as it was after.
    /// </summary>
    public bool Held { get; private set; }
    /// <summary>Game seconds since the host started.</summary>
    public float Time => (float)GameTimeExact;
    public double GameTimeExact { get; private set; }
    /// <summary>Real seconds since the host started.</summary>
    public float RealTime => (float)RealTimeExact;
    public double RealTimeExact { get; private set; }
    public float TimeSinceSceneLoad => (float)(GameTimeExact - sceneStart);
    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }
    public float FixedDeltaTime => FixedStep;

    /// <summary>Multiplies the flow of game time; 0 freezes it (clamped at 0).</summary>
    public float TimeScale { get => timeScale; set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value; }

    internal void BeginFrame(float realFrameTime, bool held = false)
    {
        if (!(realFrameTime >= 0f)) realFrameTime = 0f;
        FrameCount++;
        Held = held;
        if (held) realFrameTime = 0f;
        UnscaledDeltaTime = realFrameTime;
        RealTimeExact += realFrameTime;
        DeltaTime = MathF.Min(realFrameTime * timeScale, MaxFrameTime);
        GameTimeExact += DeltaTime;
    }

    internal void MarkSceneLoaded() => sceneStart = GameTimeExact;
}
