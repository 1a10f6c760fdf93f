/*
 * Checks how pointer drags over open view become aiming axes under LookSensitivity and InvertY,
 * and that AddAxis input is changed by neither. An AxisRecorder notes the axes in each frame, so
 * its last entry is the frame just stepped. In the 1280 x 720 window 128 px of drag is worth 1 at
 * sensitivity 1.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.UI;

public class LookSensitivityTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void ADragOnTheOpenViewTurnsByTheSensitivity(float sensitivity, float expectedScale)
    {
        using var ui = new UiFixture();
        ui.Canvas();
        var rec = ui.World.Create("Recorder").AddComponent(new AxisRecorder());
        ui.Input.LookSensitivity = sensitivity;
        // Zero, negative and non-finite settings read back as 1.
        Assert.Equal(expectedScale, ui.Input.LookSensitivity);
        ui.Down(400, 300);
        ui.Move(528, 236);
        // The drag is 128 px right and 64 px up, and up counts as positive Y.
        Assert.Equal(1f * expectedScale, rec.Axes[^1].x, 4);
        Assert.Equal(0.5f * expectedScale, rec.Axes[^1].y, 4);
    }

    [Fact]
    public void DevicesFeedingTheAxesDirectlyAreNotScaledTwice()
    {
        using var ui = new UiFixture();
        var rec = ui.World.Create("Recorder").AddComponent(new AxisRecorder());
        ui.Input.LookSensitivity = 3f;
        ui.Input.AddAxis(InputState.MouseX, 0.25f);
        ui.Host.Step();
        Assert.Equal(0.25f, rec.Axes[^1].x, 5);
        Assert.Equal(3f / 128f, ui.Input.AimAxisPerScreenPixel, 6);
        ui.Input.SetScreenSize(new Vector2(2560, 1440));
        ui.Host.Step();
        // Twice the window size halves the worth of a pixel: 3 / 128 becomes 1.5 / 128.
        Assert.Equal(1.5f / 128f, ui.Input.AimAxisPerScreenPixel, 6);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -0.5f)]
    public void InvertYTurnsTheUpDownOfADragOnlyAndLeavesAxesFedDirectlyAlone(bool invert, float expectedY)
    {
        using var ui = new UiFixture();
        ui.Canvas();
        var rec = ui.World.Create("Recorder").AddComponent(new AxisRecorder());
        ui.Input.InvertY = invert;
        ui.Down(400, 300);
        ui.Move(528, 236);
        Assert.Equal(1f, rec.Axes[^1].x, 4);
        Assert.Equal(expectedY, rec.Axes[^1].y, 4);
        // Ends the drag, so that the last frame holds only the directly fed value.
        ui.Up(528, 236);
        ui.Input.AddAxis(InputState.MouseY, 0.25f);
        ui.Host.Step();
        Assert.Equal(0.25f, rec.Axes[^1].y, 5);
    }
}
