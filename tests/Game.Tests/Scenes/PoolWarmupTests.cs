using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Scenes;

public class PoolWarmupTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_held_trigger_is_served_from_the_copies_made_while_the_level_built(int gun)
    {
        using var f = LevelFixture.Start(30, gun, p => p.SetString(PrefKeys.GunOwned(gun), PrefKeys.True));
        var w = f.World;
        var counts = PoolWarmup.Counts(LevelTable.Level(30)!, PoolWarmup.GunsOf(f.Prefs));
        var data = GunData.Of(gun)!;
        var projectile = data.Kind switch { ShotKind.Shell => Projectiles.Bomb, ShotKind.Rocket => Projectiles.Rocket01, _ => Projectiles.Bullet };
        var hit = data.Kind == ShotKind.Bullet ? EffectTemplates.Impact : EffectTemplates.Explosion;
        Template[] watched = [projectile, Projectiles.MuzzleFlash, hit];

        // Waiting in their pools, none of them in the scene.
        foreach (var t in counts.Keys)
        {
            Assert.True(counts[t] == w.PooledCount(t), $"{t.Name}: {counts[t]} made, {w.PooledCount(t)} kept");
            Assert.Equal(0, InScene(w, t));
        }

        // A magazine and a reload or more at the beach: every copy is one of those, none built in the fight.
        f.Gm.PointerDown();
        int most = 0;
        for (int i = 0; i < 10 * 60; i++)
        {
            f.Step(1);
            most = Math.Max(most, InScene(w, projectile));
            foreach (var t in watched) Assert.Equal(counts[t], w.PooledCount(t) + InScene(w, t));
        }
        Assert.True(most > 0, "no shot left the gun");
    }

    /// <summary>Copies of the template in the scene, shown or hidden: the shots and effects are objects of their own.</summary>
    static int InScene(World w, Template t)
    {
        int n = 0;
        string name = t.Name + "(Clone)";
        foreach (var r in w.RootObjects) if (r.Name == name) n++;
        return n;
    }
}
