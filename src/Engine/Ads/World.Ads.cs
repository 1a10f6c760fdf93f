using Vornhal.Engine.Ads;

namespace Vornhal.Engine;

public sealed partial class World
{
    Action<Exception>? reportAdvertCallback;

    /// <summary>The offline ad networks and what they show.</summary>
    public AdvertServices Adverts { get; private set; } = null!;

    void InitAdverts(AdvertSettings settings)
    {
        Adverts = new AdvertServices(settings, Log);
        // Made once: the frame step below must not allocate.
        reportAdvertCallback = e =>
        {
            Log.Error($"Advert callback: {e.GetType().Name}: {e.Message}");
            ExceptionCount++;
            LastException = e;
        };
    }

    // Adverts run on real time, so a video plays on while the game is paused or held behind it.
    void FrameAdverts(float realSeconds) => Adverts.Frame(float.IsFinite(realSeconds) && realSeconds > 0f ? realSeconds : 0f, reportAdvertCallback!);

    /// <summary>The app stands still: the first network asks for it and a full-window advert is in front.</summary>
    bool AdvertHoldsApp => Adverts.Admob.PauseAppWhileAdvertShown && Adverts.Board.IsShowing;
}
