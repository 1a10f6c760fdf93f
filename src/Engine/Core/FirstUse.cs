namespace Vornhal.Engine;

/// <summary>
/// The runtime makes a type's default equality comparer (by reflection) the first time a list of that type looks an
/// item up. For the lists a fight takes things out of, that is done once here, with the first world, instead of in
/// the frame the first flash fades or the first soldier falls.
/// </summary>
internal static class FirstUse
{
    static FirstUse()
    {
        _ = EqualityComparer<Light>.Default;
        _ = EqualityComparer<ParticleSystem>.Default;
        _ = EqualityComparer<NavMeshAgent>.Default;
        _ = EqualityComparer<Collider>.Default;
        _ = EqualityComparer<Jitter2.Collision.Shapes.RigidBodyShape>.Default;
    }

    public static void Warm() { }
}
