using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>A beacon: its renderer shows for <see cref="onSeconds"/> at the start of every <see cref="period"/>.</summary>
public class Blink : Component
{
    public float period = 1.1f;
    public float onSeconds = 0.15f;
    /// <summary>Seconds into the period at the start, so neighbouring beacons do not flash together.</summary>
    public float phase;
    /// <summary>Stops blinking (stays dark) once this renderer stops drawing.</summary>
    public MeshRenderer? hideWith;
    MeshRenderer? own;
    float clock;

    protected override void OnStart()
    {
        own = GetComponent<MeshRenderer>();
        clock = phase;
    }

    protected override void OnUpdate()
    {
        if (own == null) return;
        clock += Time.DeltaTime;
        if (clock >= period) clock -= period * MathF.Floor(clock / period);
        bool on = clock < onSeconds && (hideWith == null || hideWith.Enabled);
        if (own.Enabled != on) own.Enabled = on;
    }
}
