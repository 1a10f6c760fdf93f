namespace Vornhal.Engine;

/// <summary>An unordered pair of collider registrations (ids are fresh each time a collider enters the world).</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly int Low, High;

    public ColliderPair(int a, int b)
    {
        if (a < b) { Low = a; High = b; } else { Low = b; High = a; }
    }

    public bool Equals(ColliderPair other) => Low == other.Low && High == other.High;
    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
    public override int GetHashCode() => unchecked(Low * -1640531535 ^ High);
}
