using Vornhal.Ads;
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.State;
using Vornhal.Game.Ads;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.Scenes;

namespace Vornhal.Game.Tests.Menu;

/// <summary>The real menu scene in a headless host, entered as the app enters it.</summary>
public sealed class MenuFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public PreferencesStore Prefs => Host.Prefs;
    public MainMenu Menu { get; private set; } = null!;
    /// <summary>Names of the scenes loaded after the menu (stand-ins for the loading and level scenes).</summary>
    public readonly List<int> Loaded = new();

    MenuFixture(HeadlessHost host) { Host = host; }

    /// <summary>
    /// Loads scene 1 after <paramref name="setup"/> has filled the store. With <paramref name="adverts"/>
    /// the advert controller exists, as the loading scene leaves it, with every advert loaded.
    /// </summary>
    public static MenuFixture Start(Action<PreferencesStore>? setup = null, bool adverts = true, bool fromLevelNext = false)
    {
        var f = new MenuFixture(new HeadlessHost(systems: [AdvertSystem.Manual]));
        GameScenes.Register(f.World);
        f.World.RegisterScene(0, w => w.Create("Loading Stand-in"));
        f.World.RegisterScene(LevelScene.Number, w => w.Create("Level Stand-in"));
        f.World.SceneLoaded += n => f.Loaded.Add(n);
        setup?.Invoke(f.Prefs);
        SharedValues.ResetForNewRun();
        GameManager.OnLevelScreen = fromLevelNext;
        if (adverts)
        {
            f.World.Create("AdsManager").AddComponent<AdsManager>();
            f.Host.Step(1);
            f.World.Adverts.CompleteLoads();
        }
        f.World.LoadScene(MenuScene.Number);
        f.Host.Step(1);
        f.Menu = f.World.FindFirst<MainMenu>()!;
        Assert.NotNull(f.Menu);
        f.Loaded.Clear();
        return f;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>The object named <paramref name="name"/>, shown or not.</summary>
    public GameObject Object(string name) => Objects.Get(World, name);

    /// <summary>A key pressed for one frame and let go in the next, as a quick tap.</summary>
    public void Tap(Key key)
    {
        World.Input.SetKey(key, true);
        Step(1);
        World.Input.SetKey(key, false);
        Step(1);
    }

    /// <summary>Clicks the button named <paramref name="name"/> as the player would (only if it is shown and usable), then runs a frame.</summary>
    public void Click(string name)
    {
        Object(name).GetComponent<Button>()!.PerformClick();
        Step(1);
    }

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public void Dispose()
    {
        Assert.True(World.ExceptionCount == 0, "Exception in the menu: " + World.LastException);
        AdsManager.Instance = null;
        GameManager.OnLevelScreen = false;
        Host.Dispose();
    }
}
