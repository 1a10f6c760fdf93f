namespace Vornhal.Engine;

/// <summary>A trigger a fast body's sweep passed through during a step.</summary>
internal readonly struct SweptTrigger
{
    public SweptTrigger(Collider mover, Collider trigger, float lambda)
    {
        Mover = mover; Trigger = trigger; Lambda = lambda;
    }

    public readonly Collider Mover, Trigger;
    public readonly float Lambda;
}
