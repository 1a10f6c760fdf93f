/*
 * Covers aiming and the things that move by themselves in a level: mouse look, the opening camera
 * zoom, the sweeping searchlight and the carriers. Each test except the pure angle check starts a
 * real level through LevelFixture, steps it frame by frame and reads transforms, cameras and
 * stored preferences. The openingSeen argument decides whether the zoom camera or the normal view
 * is active at the start. Expected values follow from the frame count or the world's clock, so
 * changing a step count means recomputing them.
 */
using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

public class AimTests
{
    /// <summary>
    /// The remainder keeps the sign of the angle: -720.5 leaves -0.5, and 370 leaves 10. An angle
    /// already within one turn, such as 75, is only clamped, here to 60.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(75f, -60f, 60f, 60f)]
    [InlineData(-720.5f, -360f, 360f, -0.5f)]
    [InlineData(30f, -60f, 60f, 30f)]
    public void ClampAngle_wraps_by_the_remainder_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MouseLook1.ClampAngle(angle, min, max), 3);

    [Fact]
    public void Dragging_turns_the_view_the_same_at_any_frame_rate_and_stops_at_the_vertical_limit()
    {
        using var f = LevelFixture.Start(1);
        var look = f.Player.GetComponent<MouseLook1>()!;
        var forward0 = f.Player.Transform.Forward;
        f.World.Input.AddAxis(InputState.MouseX, 2f); // 30 degrees
        f.Step(1);
        Assert.Equal(30f, look.rotationX, 3);
        // Height is removed from both directions so that only the heading is compared.
        Assert.Equal(30f, Vec.Angle(forward0 with { Y = 0 }, f.Player.Transform.Forward with { Y = 0 }), 0);
        f.World.Input.AddAxis(InputState.MouseY, 10f);
        f.Step(1);
        // At the horizontal rate of 15 degrees a unit, 10 units would be 150 degrees; the view
        // stops at 60.
        Assert.Equal(60f, look.rotationY);
        Assert.True(f.Player.Transform.Forward.Y > forward0.Y); // up on the axis looks up
    }

    [Fact]
    public void The_opening_zooms_about_six_degrees_a_second_at_sixty_fps_and_is_stored_at_fourteen_seconds()
    {
        using var f = LevelFixture.Start(1, openingSeen: false);
        var director = f.World.FindWithTag("cameratwo")!.GetComponent<camerafieldofviewww>()!;
        var cam = director.zoomCamera!;
        Assert.Same(cam, f.World.Graphics.ActiveCamera);
        Assert.True(director.panelimage!.ActiveSelf);
        f.Seconds(13.9f);
        // From 140 degrees, six a second for 13.9 seconds leaves about 56.6.
        Assert.InRange(cam.FieldOfView, 55f, 58f);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.ZoomCam));
        f.Seconds(0.2f);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.ZoomCam));
        Assert.False(director.panelimage.ActiveSelf);
        Assert.False(director.Enabled);
        Assert.Equal(60f, f.World.Graphics.ActiveCamera!.FieldOfView);
        Assert.Same(f.Gm.scopeCamera, f.World.Graphics.ActiveCamera);
    }

    [Fact]
    public void At_thirty_fps_no_frame_falls_in_the_zoom_window()
    {
        using var f = LevelFixture.Start(1, openingSeen: false, frameRate: 30f);
        var director = f.World.FindWithTag("cameratwo")!.GetComponent<camerafieldofviewww>()!;
        f.Seconds(5f);
        // The field of view is still the starting 140 after five seconds; the zoom step depends on
        // the frame time, so a slower frame rate can skip it altogether.
        Assert.Equal(140f, director.zoomCamera!.FieldOfView);
    }

    [Fact]
    public void The_zoom_never_goes_below_five_degrees()
    {
        using var f = LevelFixture.Start(1, openingSeen: false);
        var director = f.World.FindWithTag("cameratwo")!.GetComponent<camerafieldofviewww>()!;
        // Starting at 7, three seconds at six degrees a second would pass zero, so the result
        // shows the floor.
        director.zoomCamera!.FieldOfView = 7f;
        f.Seconds(3f);
        Assert.Equal(5f, director.zoomCamera.FieldOfView);
    }

    [Fact]
    public void Once_the_opening_was_seen_the_player_looks_through_the_normal_view_from_the_first_frame()
    {
        using var f = LevelFixture.Start(1, openingSeen: true);
        Assert.Same(f.Gm.scopeCamera, f.World.Graphics.ActiveCamera);
        Assert.Equal(60f, f.World.Graphics.ActiveCamera!.FieldOfView);
        Assert.False(f.World.FindWithTag("cameratwo")!.GetComponent<camerafieldofviewww>()!.Enabled);
    }

    [Fact]
    public void The_light_sweep_ping_pongs_over_four_seconds()
    {
        using var f = LevelFixture.Start(7);
        var light = f.World.Find("Searchlight")!;
        float t = f.World.Time.Time;
        float z = light.Transform.Position.Z;
        // The sweep covers 500 units a second and folds at 1000: one second gives 500 on the way
        // out, three seconds gives 500 on the way back.
        double m = (500.0 * t) % 2000.0;
        Assert.Equal((float)(1000 - Math.Abs(1000 - m)), z, 1);
        Assert.Equal(400f, light.Transform.Position.X);
        Assert.Equal(70f, light.Transform.Position.Y);
    }

    [Fact]
    public void A_carrier_moves_eight_tenths_of_a_metre_a_frame_along_its_x_until_stopped_even_when_frozen()
    {
        using var f = LevelFixture.Start(1);
        var boat = f.World.Create("Boat");
        var move = boat.AddComponent<Move>();
        f.Step(1);
        f.World.Time.TimeScale = 0f;
        f.Step(10);
        // One frame before the freeze and ten during it make 11 times 0.8, so the movement ignores
        // the time scale.
        Assert.Equal(8.8f, boat.Transform.Position.X, 3);
        move.isStop = true;
        f.Step(5);
        Assert.Equal(8.8f, boat.Transform.Position.X, 3);
    }
}
