using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.Tests.Level;
using Xunit.Abstractions;
using Environment = Vornhal.Game.Scenes.Environment;

namespace Vornhal.Game.Tests.Scenes;

public class SightlineTests
{
    readonly ITestOutputHelper output;
    public SightlineTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>Share of the walkable cells in front of a band's bunker whose point 1 m above the ground the eye sees.</summary>
    static (int seen, int cells, List<Vector3> hidden) Survey(World w, Vector3 eye, float nearest, float farthest, float halfYaw)
    {
        var map = Environment.WalkableMap;
        var s = map.Settings;
        int seen = 0, cells = 0;
        var hidden = new List<Vector3>();
        float cosLimit = MathF.Cos(halfYaw * Mathx.Deg2Rad);
        for (int j = 0; j < map.CellsZ; j++)
            for (int i = 0; i < map.CellsX; i++)
            {
                float x = s.AreaMin.X + (i + 0.5f) * s.CellSize, z = s.AreaMin.Y + (j + 0.5f) * s.CellSize;
                var flat = new Vector2(x - eye.X, z - eye.Z);
                float d = flat.Length();
                if (d < nearest || d > farthest || flat.X / d < cosLimit) continue;
                var p = new Vector3(x, Coast.Height(x, z), z);
                if (!map.IsWalkable(p)) continue;
                cells++;
                if (Sightline.Visible(w, eye, p + Vector3.UnitY)) seen++;
                else hidden.Add(p);
            }
        return (seen, cells, hidden);
    }

    /// <summary>
    /// Within 60 degrees either side of straight out to sea, where the landings come from: every walkable cell
    /// 25 to 200 m out, 1 m above its ground, as seen from the eye over the wall; and the whole ring the soldiers
    /// close in to (20 to 55 m, a bump included).
    /// </summary>
    // Offsets from band 1's eye (x out to sea, y up, z along the shore).
    public static TheoryData<string, Vector3, bool> Lines => new()
    {
        { "a soldier's chest 40 m down the glacis", new Vector3(40f, -17.5f, 3f), true },
        { "the sky over the sea", new Vector3(300f, 60f, -40f), true },
        { "just behind the sandbags, below their top", new Vector3(3.2f, -1.6f, 0f), false },
        { "under the glacis", new Vector3(60f, -30f, 0f), false },
        { "below the far side of the plateau", new Vector3(-150f, -4f, 0f), false },
        { "the bunker floor seen from its own eye, at the wall's foot", new Vector3(2.3f, -1.6f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_sight_line_is_stopped_by_ground_and_sandbags_only(string what, Vector3 offset, bool visible)
    {
        using var f = LevelFixture.Start(1);
        var eye = Environment.BandPositions[0];
        Assert.True(visible == Sightline.Visible(f.World, eye, eye + offset), what);
    }

    [Fact]
    public void From_each_firing_position_the_ground_in_front_lies_in_plain_sight()
    {
        using var f = LevelFixture.Start(1);
        var faults = new List<string>();
        for (int band = 0; band < 3; band++)
        {
            var eye = Environment.BandPositions[band];
            var (seen, cells, hidden) = Survey(f.World, eye, 25f, 200f, 60f);
            var ring = Survey(f.World, eye, 20f, 55f, 60f);
            float share = seen / (float)cells;
            output.WriteLine($"band {band + 1}: {seen}/{cells} = {share:P1} seen; closing-in ring 20-55 m {ring.seen}/{ring.cells}");
            foreach (var h in hidden.Take(8)) output.WriteLine($"  hidden {h}");
            if (cells < 1500) faults.Add($"band {band + 1}: only {cells} walkable cells in front");
            if (share < 0.98f) faults.Add($"band {band + 1}: {share:P1} of the ground in front is in sight");
            if (ring.cells < 100 || ring.seen < ring.cells) faults.Add($"band {band + 1}: {ring.seen} of {ring.cells} cells of the closing-in ring in sight");
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// The level plays itself with the player doing nothing: soldiers land, take their attack positions, close in
    /// on the bunker and attack until the player falls. Every attack cycle must come from a soldier whose chest the
    /// player's eye can see, and some must come from the closing-in ring.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(11)]
    public void Every_attack_comes_from_a_soldier_in_plain_sight(int level)
    {
        using var f = LevelFixture.Start(level, frameRate: 30f);
        var eye = f.Player.Transform.Position;
        var soldiers = new List<GameObject>();
        var attacking = new HashSet<Enemy2Control>();
        var unseen = new List<string>();
        int attacks = 0, fromRing = 0;
        float nearest = float.MaxValue;
        for (int frame = 0; frame < 30 * 150 && !GameManager.gameoverbooladi; frame++)
        {
            f.Step(1);
            f.World.FindAllWithTag("Enemy", soldiers);
            foreach (var g in soldiers)
            {
                var s = g.GetComponent<Enemy2Control>();
                if (s == null) continue;
                if (!s.isAttack) { attacking.Remove(s); continue; }
                if (!attacking.Add(s)) continue;
                attacks++;
                var chest = g.Child(1).Transform.Position;
                float d = Vector2.Distance(new(chest.X, chest.Z), new(eye.X, eye.Z));
                nearest = MathF.Min(nearest, d);
                if (d <= 56f) fromRing++;
                if (!Sightline.Visible(f.World, eye, chest)) unseen.Add($"{g.Name} at {g.Transform.Position} ({d:F0} m)");
            }
        }
        output.WriteLine($"level {level}: {attacks} attack cycles, {fromRing} from the closing-in ring, nearest {nearest:F1} m, {unseen.Count} unseen; over at {f.World.Time.TimeSinceSceneLoad:F0} s");
        Assert.True(fromRing >= 10, $"only {fromRing} of {attacks} attack cycles came from within 55 m");
        Assert.Empty(unseen);
    }

    [Fact]
    public void Each_band_s_attack_positions_lie_60_to_160_m_out_on_walkable_ground_in_sight()
    {
        using var f = LevelFixture.Start(1);
        var groups = LevelScenery.BuildPositionGroups(f.World);
        var faults = new List<string>();
        for (int band = 0; band < 3; band++)
        {
            var eye = Environment.BandPositions[band];
            var children = groups[band].Transform.Children;
            if (children.Count < 30) faults.Add($"band {band + 1}: {children.Count} positions");
            foreach (var c in children)
            {
                var p = c.Position;
                float ahead = p.X - eye.X;
                string? fault = !c.GameObject.CompareTag("EnemyPos") ? "untagged"
                    : ahead < 60f || ahead > 160f ? $"{ahead:F0} m out"
                    : !Environment.WalkableMap.IsWalkable(p) ? "not walkable"
                    : !Sightline.Visible(f.World, eye, p + new Vector3(0f, 1.3f, 0f)) ? "out of sight" : null;
                if (fault != null) faults.Add($"band {band + 1}: {c.GameObject.Name} at {p}: {fault}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
