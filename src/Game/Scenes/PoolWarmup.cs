using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Scenes;

/// <summary>
/// Fills the pools of the level's shots and effects while the level builds, as many copies of each as can be
/// alive at once in the fight, so no fight frame builds one. Every shot and effect goes two seconds after it
/// starts (<see cref="Vornhal.Game.Effects.destroyme"/>), so the most alive at once is what its sources make in
/// two seconds: the guns the player may take up, each aircraft's homing rocket and each tank's shell.
/// The copies are made under an inactive holder, so none of their components is created, started, heard or
/// seen (nor draws from the world's random source) before the fight spawns it as a fresh copy.
/// </summary>
public static class PoolWarmup
{
    /// <summary>How long a shot or an effect lives, seconds: its lifetime, and one frame's rounding.</summary>
    const float Lifetime = 2f;

    /// <summary>Copies per poolable template the level can have alive at once, the largest over the guns the player may use.</summary>
    public static Dictionary<Template, int> Counts(LevelTable.LevelRow row, IEnumerable<GunData> guns)
    {
        var need = new Dictionary<Template, int>();
        int soldiers = row.PerCraft * row.Waves.Sum();
        foreach (var gun in guns)
        {
            // Shots one barrel fires within a lifetime: its cadence, unless the magazine runs out first.
            int shots = Math.Min(Rounds(gun.ShotInterval), gun.Rounds) * gun.Barrels;
            int projectiles = shots * gun.Muzzles;
            var gunNeed = new Dictionary<Template, int>();
            Add(gunNeed, Projectiles.MuzzleFlash, shots);
            // Each projectile ends in one effect: dust or a blast where it strikes, blood on a kill.
            switch (gun.Kind)
            {
                case ShotKind.Shell:
                    Add(gunNeed, Projectiles.Bomb, projectiles);
                    Add(gunNeed, EffectTemplates.Explosion, projectiles);
                    break;
                case ShotKind.Rocket:
                    Add(gunNeed, Projectiles.Rocket01, projectiles);
                    Add(gunNeed, EffectTemplates.Explosion, projectiles);
                    break;
                default:
                    Add(gunNeed, Projectiles.Bullet, projectiles);
                    Add(gunNeed, EffectTemplates.Impact, projectiles);
                    break;
            }
            Add(gunNeed, EffectTemplates.Blood, Math.Min(projectiles, soldiers));
            foreach (var (t, n) in gunNeed) need[t] = Math.Max(need.GetValueOrDefault(t), n);
        }
        // The enemy's: an aircraft launches one rocket a lap, a tank one shell every three seconds; each ends in a blast
        // (a shell through the player's view in sparks).
        int tanks = row.Ships.Length;
        Add(need, EnemyTemplates.HomingRocket, row.Aircraft);
        Add(need, EffectTemplates.Explosion, row.Aircraft + tanks);
        Add(need, EnemyTemplates.Shell, tanks);
        Add(need, EffectTemplates.Spark, tanks);
        // Only a poolable template keeps its copies (a tank's shell is built afresh each time).
        foreach (var t in need.Keys.ToArray()) if (need[t] <= 0 || !t.Poolable) need.Remove(t);
        return need;
    }

    /// <summary>The guns the player may take up in the level: gun 1 and every gun owned.</summary>
    public static IEnumerable<GunData> GunsOf(PreferencesStore prefs)
    {
        foreach (var gun in GunData.All)
            if (gun.Number == 1 || SavedState.IsOn(prefs, PrefKeys.GunOwned(gun.Number))) yield return gun;
    }

    /// <summary>Makes the copies and hands them to their pools at the end of this frame.</summary>
    public static void Fill(World w, IReadOnlyDictionary<Template, int> counts)
    {
        if (!w.Pooling) return;
        var holder = w.Create("Pool Warm-up");
        holder.SetActive(false);
        foreach (var (template, n) in counts)
        {
            for (int i = w.PooledCount(template); i < n; i++)
            {
                var copy = w.Spawn(template, default, System.Numerics.Quaternion.Identity, holder.Transform);
                // Under the inactive holder nothing is created, so what its first life would make is made here.
                w.PrepareAhead(copy);
                w.Destroy(copy);
            }
        }
        // Queued after the copies, so it goes empty.
        w.Destroy(holder);
    }

    static int Rounds(float interval) => (int)MathF.Floor(Lifetime / interval + 1e-3f) + 1;

    static void Add(Dictionary<Template, int> need, Template t, int n) => need[t] = need.GetValueOrDefault(t) + n;
}
