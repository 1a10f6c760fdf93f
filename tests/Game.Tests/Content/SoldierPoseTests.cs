using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;

namespace Vornhal.Game.Tests.Content;

/// <summary>
/// The soldier's parts (the head the head volume follows, the limbs the hit boxes follow, the flash)
/// take exactly the values of the clips' keys as played: whatever way the player samples, each part
/// must hold what its own curves give at that time.
/// </summary>
public sealed class SoldierPoseTests
{
    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Attack1")]
    [InlineData("Attack2")]
    [InlineData("Death1")]
    [InlineData("Death2")]
    public void Every_part_holds_its_curves_values_frame_after_frame(string clipName)
    {
        using var host = new HeadlessHost();
        var soldier = host.World.Build(w => EnemyModels.Soldier(w, "Soldier"));
        var anim = soldier.GetComponent<Animation>()!;
        Assert.True(anim.Play(clipName));
        var state = anim[clipName]!;
        var clip = state.Clip;
        var random = new Random(3);
        // Frame steps over several laps, with jumps back and forth as a restart or a seek would make.
        double time = 0;
        for (int i = 0; i < 400; i++)
        {
            time = i % 50 == 49 ? random.NextDouble() * 3 : time + 1.0 / 60;
            state.Time = (float)time;
            anim.Sample();
            float t = AnimationClip.Wrap(state.Time, clip.Length, state.WrapMode);
            foreach (var track in clip.Tracks)
            {
                var part = soldier.Transform.Find(track.Path)!;
                if (track.Position != null) Assert.True(track.Position.Evaluate(t) == part.LocalPosition, $"{track.Path} position at {t}");
                if (track.Scale != null) Assert.True(track.Scale.Evaluate(t) == part.LocalScale, $"{track.Path} scale at {t}");
                if (track.Rotation != null)
                {
                    var q = Quaternion.Normalize(track.Rotation.Evaluate(t));
                    var held = part.LocalRotation;
                    Assert.True(held == q || held == Quaternion.Normalize(q), $"{track.Path} rotation at {t}");
                }
            }
        }
    }
}
