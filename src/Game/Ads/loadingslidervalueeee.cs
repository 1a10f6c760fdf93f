using Vornhal.Engine;

namespace Vornhal.Game.Ads;

/// <summary>A loading bar that fills by 0.4 every frame and loads the next scene once, when it reaches 98.</summary>
public sealed class loadingslidervalueeee : Component
{
    public Slider? sliderui;
    /// <summary>The next scene has been asked for.</summary>
    public bool onloadadsboolll;

    protected override void OnUpdate()
    {
        if (sliderui == null) return;
        sliderui.Value += 0.4f;
        if (sliderui.Value >= 98f && !onloadadsboolll)
        {
            World.Log.Info("load comessssss");
            World.LoadScene(World.CurrentScene + 1);
            onloadadsboolll = true;
        }
    }
}
