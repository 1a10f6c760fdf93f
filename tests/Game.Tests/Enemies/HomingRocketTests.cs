/*
 * Checks the rocket moved by MGE_MoveThis: it flies at the player at 120 units a second whatever
 * the frame rate, costs health once on arrival, and keeps flying during a pause. Launch places a
 * rocket at an offset from the player in a real level, and the tests then step frames and compare
 * distances or health.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Enemies;

public class HomingRocketTests
{
    static MGE_MoveThis Launch(LevelFixture f, Vector3 offset)
    {
        var go = f.World.Create("Enemy Rocket");
        go.Transform.Position = f.Player.Transform.Position + offset;
        go.AddComponent(new SphereCollider { Radius = 0.3f });
        var r = go.AddComponent(new MGE_MoveThis());
        // One frame lets the rocket start, so tests measure from a rocket already in flight.
        f.Step(1);
        return r;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void It_covers_two_units_per_sixtieth_of_a_second_whatever_the_frame_rate(float fps)
    {
        using var f = LevelFixture.Start(level: 1, frameRate: fps);
        var rocket = Launch(f, new Vector3(200, 0, 0));
        float before = Vector3.Distance(rocket.Transform.Position, f.Player.Transform.Position);
        // As many frames as the rate make one second, so 60 steps of 2 give 120 units. From 200
        // units away the rocket is still short of the player.
        f.Step((int)fps);
        float after = Vector3.Distance(rocket.Transform.Position, f.Player.Transform.Position);
        Assert.Equal(120f, before - after, 0.01f);
        // Nose first.
        var toPlayer = Vector3.Normalize(f.Player.Transform.Position - rocket.Transform.Position);
        Assert.True(Vector3.Dot(rocket.Transform.Forward, toPlayer) > 0.999f);
    }

    [Fact]
    public void Arrival_costs_five_health_once_shakes_the_view_and_the_rocket_stays_on_the_player()
    {
        using var f = LevelFixture.Start(level: 1);
        f.Seconds(2.5f); // the view shake is switched on two seconds in
        var rocket = Launch(f, new Vector3(40, 6, 10));
        float health = f.Gm.playerHealth!.Value;
        // The rocket starts about 42 units away and needs some 21 frames; the limit of 60 ends the
        // loop if it never hits.
        int frames = 0;
        while (f.Gm.playerHealth.Value == health && frames++ < 60) f.Step(1);
        Assert.Equal(health - 5f, f.Gm.playerHealth.Value);
        Assert.InRange(f.Player.GetComponent<CameraShake>()!.shakeDuration, 0.15f, 0.2f);
        // The rocket stays on the player for another second, and that contact must not cost health
        // again.
        f.Step(60);
        Assert.Equal(health - 5f, f.Gm.playerHealth.Value);
        Assert.Equal(f.Player.Transform.Position, rocket.Transform.Position);
        Assert.False(rocket.GameObject.IsDestroyed);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    public void It_keeps_coming_while_the_game_is_paused(float fps)
    {
        using var f = LevelFixture.Start(level: 1, frameRate: fps);
        var rocket = Launch(f, new Vector3(100, 0, 0));
        f.Gm.Pause();
        var start = rocket.Transform.Position;
        // A sixth of a second is a whole number of frames at both rates, 10 and 24, and 120 / 6
        // gives the 20 units.
        f.Seconds(1f / 6f);
        Assert.Equal(20f, Vector3.Distance(start, rocket.Transform.Position), 0.01f);
    }
}
