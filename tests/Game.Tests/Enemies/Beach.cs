using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Enemies;

/// <summary>The real level scene with the level's own line-up hidden, and enemies placed by hand on its beach.</summary>
static class Beach
{
    /// <summary>Starts <paramref name="level"/> and hides its scenery, so only what a test places takes part.</summary>
    public static LevelFixture Clear(int level, float frameRate = 60f)
    {
        var f = LevelFixture.Start(level, frameRate: frameRate);
        if (level >= 1) f.Gm.levels[level - 1].SetActive(false);
        RandomGeneration.numList = null;
        return f;
    }

    /// <summary>The ground at <paramref name="x"/> on the player's line, <paramref name="side"/> metres along the shore.</summary>
    public static Vector3 Ground(LevelFixture f, float x, float side = 0f)
    {
        float z = f.Player.Transform.Position.Z + side;
        return new Vector3(x, Coast.Height(x, z), z);
    }

    /// <summary>A soldier from the real template, taken off its holder and let go at <paramref name="at"/> as a stopping point would.</summary>
    public static Enemy2Control Soldier(LevelFixture f, Vector3 at, float damage = 1f, bool released = true)
    {
        var holder = f.World.Create("Holder");
        var s = EnemyTemplates.Soldier(f.World, holder.Transform, Vector3.Zero, Quaternion.Identity, damage);
        s.Transform.Detach();
        s.Transform.Position = at;
        f.World.Destroy(holder);
        var c = s.GetComponent<Enemy2Control>()!;
        if (released)
        {
            s.GetComponent<NavMeshAgent>()!.Enabled = true;
            c.Enabled = true;
        }
        return c;
    }

    /// <summary>The soldier's navigation agent.</summary>
    public static NavMeshAgent Agent(this Enemy2Control c) => c.GetComponent<NavMeshAgent>()!;

    /// <summary>The ids of the voices of <paramref name="clip"/> heard so far, gathered frame by frame.</summary>
    public static void Listen(LevelFixture f, AudioClip clip, HashSet<long> heard)
    {
        foreach (var v in f.World.Audio.Playing)
            if (Sounds.SameSound(v.Clip, clip)) heard.Add(v.Id);
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}

/// <summary>Carriers sailing in from the sea at a line of volumes, as the level's waves do.</summary>
static class Landing
{
    /// <summary>Carriers sail towards -X: a half turn about Y sends their own +X at the shore.</summary>
    public static readonly Quaternion TowardsShore = Quat.Euler(0, 180f, 0);

    /// <summary>A volume across the whole shore, tagged <paramref name="tag"/>, where the level puts its stopping line.</summary>
    public static GameObject Line(LevelFixture f, string tag = "stop")
    {
        var line = f.World.Create("Line " + tag);
        line.Tag = tag;
        line.Transform.Position = new Vector3(LevelScenery.StopLineX, 0f, f.Player.Transform.Position.Z);
        line.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6f, 12f, 460f) });
        return line;
    }

    public static GameObject Craft(LevelFixture f, float x, float side, int soldiers)
    {
        var wave = f.World.Create("Wave");
        var at = new Vector3(x, 0f, f.Player.Transform.Position.Z + side);
        return EnemyTemplates.LandingCraft(f.World, wave.Transform, at, TowardsShore, soldiers, 1f);
    }

    public static GameObject Ship(LevelFixture f, float x, float side = 0f)
    {
        var group = f.World.Create("Ship Group");
        return EnemyTemplates.Ship(f.World, group.Transform, new Vector3(x, 0f, f.Player.Transform.Position.Z + side), TowardsShore);
    }

    public static List<Enemy2Control> SoldiersOn(GameObject craft)
    {
        var list = new List<Enemy2Control>();
        craft.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
