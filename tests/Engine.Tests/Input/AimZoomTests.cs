using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Input;

public class AimZoomTests
{
    [Theory]
    // zoom, ratio, sensitivity, expected scale on the aiming axes
    [InlineData(1f, 3f, 1f, 1f)]          // unzoomed: the ratio does nothing
    [InlineData(0.25f, 1f, 1f, 0.25f)]
    [InlineData(0.25f, 2f, 2f, 1f)]
    [InlineData(0f, 1f, 1f, 1f)]          // nonsense zooms read as unzoomed
    [InlineData(-0.5f, 1f, 1f, 1f)]
    [InlineData(1.5f, 1f, 1f, 1f)]
    [InlineData(float.NaN, 1f, 1f, 1f)]
    [InlineData(0.5f, float.NaN, 1f, 0.5f)]
    [InlineData(0.5f, 100f, 1f, 3f)]     // ratio clamped to 6
    public void The_aim_scale_is_sensitivity_times_the_zoom_times_the_ratio_while_zoomed(float zoom, float ratio, float sensitivity, float expected)
    {
        var input = new InputState { LookSensitivity = sensitivity, ScopedAimRatio = ratio, AimZoom = zoom };
        Assert.Equal(expected, input.AimScale, 5);
        Assert.Equal(input.AimAxisPerPixel * expected, input.AimAxisPerScreenPixel, 6);
    }
}
