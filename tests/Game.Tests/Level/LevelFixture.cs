using Vornhal.Ads;
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Ads;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

/// <summary>The real level scene in a headless host, started as the menu would start it.</summary>
public sealed class LevelFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public PreferencesStore Prefs => Host.Prefs;
    public GameManager Gm { get; private set; } = null!;

    LevelFixture(HeadlessHost host) { Host = host; }

    /// <summary>Loads scene 2 for <paramref name="level"/> with gun <paramref name="gun"/>, after the first-run keys and <paramref name="setup"/>.</summary>
    public static LevelFixture Start(int level, int gun = 1, Action<PreferencesStore>? setup = null, bool openingSeen = true, float frameRate = 60f)
    {
        // Nothing of an earlier test's level may leak into this one.
        SharedValues.ResetForNewRun();
        var f = new LevelFixture(new HeadlessHost(frameRate: frameRate, systems: [AdvertSystem.Manual]));
        GameScenes.Register(f.World);
        f.World.RegisterScene(1, w => w.Create("Menu Stand-in"));
        SavedState.InitialiseFirstRun(f.Prefs);
        if (openingSeen) f.Prefs.SetInt(PrefKeys.ZoomCam, 1);
        setup?.Invoke(f.Prefs);
        AdsManager.Instance = null;
        MainMenu.currentLevel = level;
        MainMenu.gunC = gun;
        f.World.LoadScene(LevelScene.Number);
        f.Host.Step(1);
        f.Gm = GameManager.Of(f.World)!;
        Assert.NotNull(f.Gm);
        return f;
    }

    /// <summary>Puts the advert controller into the level, as the loading scene would have, with every advert loaded.</summary>
    public AdsManager AddAdverts()
    {
        var ads = World.Create("AdsManager").AddComponent<AdsManager>();
        Step(1);
        World.Adverts.CompleteLoads();
        return ads;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>A key pressed for one frame and let go in the next, as a quick tap.</summary>
    public void Tap(Key key)
    {
        World.Input.SetKey(key, true);
        Step(1);
        World.Input.SetKey(key, false);
        Step(1);
    }

    /// <summary>The object named <paramref name="name"/>, shown or not.</summary>
    public GameObject Object(string name) => Objects.Get(World, name);

    /// <summary>Clicks the button named <paramref name="name"/> as the player would, then runs a frame.</summary>
    public void Click(string name)
    {
        Object(name).GetComponent<Button>()!.PerformClick();
        Step(1);
    }

    public GameObject Player => Gm.GameObject;
    public Controller ControllerOf(int slot, int child = 0) => Gm.myWeapon[slot].Child(child).GetComponent<Controller>()!;
    public int Count(string name) { int n = 0; foreach (var g in AllActive()) if (g.Name == name) n++; return n; }

    IEnumerable<GameObject> AllActive()
    {
        var stack = new Stack<Transform>();
        foreach (var r in World.RootObjects) stack.Push(r.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!t.GameObject.ActiveInHierarchy) continue;
            yield return t.GameObject;
            foreach (var c in t.Children) stack.Push(c);
        }
    }

    public void Dispose()
    {
        Assert.Equal(0, World.ExceptionCount);
        AdsManager.Instance = null;
        Host.Dispose();
    }
}
