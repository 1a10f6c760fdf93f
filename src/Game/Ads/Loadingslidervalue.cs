using Vornhal.Engine;

namespace Vornhal.Game.Ads;

/// <summary>A loading bar that fills by 0.4 every frame, whatever the frame time.</summary>
public sealed class Loadingslidervalue : Component
{
    public Slider? sliderui;

    protected override void OnUpdate()
    {
        if (sliderui != null) sliderui.Value += 0.4f;
    }
}
