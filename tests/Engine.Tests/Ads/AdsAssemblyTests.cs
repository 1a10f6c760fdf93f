/*
 * Uses reflection on the two assemblies to check that references run one way, from the adverts to
 * the engine, then steps a headless world that was given no advert system.
 */
using System.Reflection;
using Vornhal.Ads;

namespace Vornhal.Engine.Tests.Ads;

public class AdsAssemblyTests
{
    [Fact]
    public void The_engine_does_not_reference_the_ad_networks_and_holds_none_of_their_types()
    {
        var engine = typeof(World).Assembly;
        var ads = typeof(AdvertSystem).Assembly;
        Assert.NotEqual(engine, ads);
        // The check reads real references: the ads do name the engine.
        Assert.Contains(ads.GetReferencedAssemblies(), r => r.Name == engine.GetName().Name);
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), r => r.Name == ads.GetName().Name);
        // Types in the global namespace have a null Namespace, so it falls back to empty text
        // before the search.
        Assert.DoesNotContain(engine.GetTypes(), t => (t.Namespace ?? "").Contains(".Ads") || t.Name.Contains("Advert"));
    }

    [Fact]
    public void A_world_made_without_the_ads_system_runs_and_says_so_when_asked_for_adverts()
    {
        using var host = new HeadlessHost();
        host.Step(3);
        Assert.False(host.World.AppHeld);
        // The getter throws instead of returning null, and its message must name AdvertSystem.
        var e = Assert.Throws<InvalidOperationException>(() => host.World.Adverts);
        Assert.Contains(nameof(AdvertSystem), e.Message);
    }
}
