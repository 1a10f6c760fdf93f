using Vornhal.Engine;

namespace Vornhal.Ads;

/// <summary>
/// The offline ad networks as one of a world's systems: their frame runs on real time just after the input
/// snapshot (before the UI routes, so an advert closed this frame gives the pointer back this frame); with the
/// first network's <see cref="AdmobClient.PauseAppWhileAdvertShown"/> on and a full-window advert in front
/// the app is held, and any full-window advert in front covers the window.
/// </summary>
public sealed class AdvertSystem : WorldSystem
{
    readonly Action<Exception> report;

    public AdvertSystem(World world, AdvertSettings settings)
    {
        Services = new AdvertServices(settings, world.Log);
        // Made once: the frame step must not allocate.
        report = e => world.ReportException("Advert callback", e);
    }

    /// <summary>What a host puts in <see cref="WorldServices.Systems"/> for a world with adverts.</summary>
    public static Func<World, WorldSystem> With(AdvertSettings settings) => w => new AdvertSystem(w, settings);

    /// <summary>Adverts in <see cref="AdsMode.Manual"/>: nothing loads until a test settles it.</summary>
    public static Func<World, WorldSystem> Manual { get; } = With(AdvertSettings.Manual);

    public AdvertServices Services { get; }

    // Before everything: in the shutdown, the networks' thread ends before the engine's systems let go.
    public override int Order => SystemOrder.Physics - 50;

    protected override bool HoldsApp => Services.Admob.PauseAppWhileAdvertShown && Services.Board.IsShowing;
    protected override bool CoversWindow => Services.Board.IsShowing;

    // Adverts run on real time, so a video plays on while the game is paused or held behind it.
    protected override void AfterInput(float realSeconds) => Services.Frame(realSeconds, report);

    protected override void Shutdown() => Services.Dispose();
}
