namespace Vornhal.Engine;

/// <summary>
/// A service the world runs each frame (physics, the UI, sound, navigation, tweens, or one from outside the
/// engine). A system takes part only in the phases it overrides; in each phase the world calls its systems by
/// <see cref="Order"/>, lowest first, ties in the order they were added. The phases, in frame order:
/// <list type="number">
/// <item><see cref="HoldsApp"/>, asked as the frame's time advances (and again before the sound is brought up to date);</item>
/// <item><see cref="FixedStep"/>, after the components' fixed step, once per fixed step;</item>
/// <item><see cref="AfterInput"/>, just after the input snapshot, with the real frame time;</item>
/// <item><see cref="AfterFrameSteps"/>, after the components' frame steps and before due calls and routines;</item>
/// <item><see cref="AfterLateSteps"/>, after the late steps and before end-of-frame routines.</item>
/// </list>
/// Outside the frame: <see cref="SceneUnloading"/> when a scene is left (its objects already gone),
/// <see cref="SceneLoaded"/> when the next one is built, <see cref="Shutdown"/> at a normal exit.
/// </summary>
public abstract class WorldSystem
{
    /// <summary>Place among the systems in every phase; see <see cref="SystemOrder"/> for the engine's own.</summary>
    public virtual int Order => 0;

    /// <summary>The app stands still this frame: neither game nor real time moves for the game, the sound is held.</summary>
    protected internal virtual bool HoldsApp => false;
    /// <summary>Something drawn over the whole window is in front: the UI hears no press and hovers nothing.</summary>
    protected internal virtual bool CoversWindow => false;

    protected internal virtual void FixedStep(float fixedDeltaTime) { }
    /// <param name="realSeconds">The host's real frame time (finite and at least 0), even while the app is held.</param>
    protected internal virtual void AfterInput(float realSeconds) { }
    /// <param name="deltaTime">This frame's game seconds.</param>
    protected internal virtual void AfterFrameSteps(float deltaTime) { }
    protected internal virtual void AfterLateSteps() { }
    protected internal virtual void SceneUnloading() { }
    protected internal virtual void SceneLoaded(int number) { }
    protected internal virtual void Shutdown() { }
}

/// <summary>Where the engine's own systems stand; a system from outside picks its place among them.</summary>
public static class SystemOrder
{
    public const int Physics = 100;
    /// <summary>Routes the pointer after the input snapshot; a system that changes what covers the window goes before it.</summary>
    public const int UI = 200;
    public const int Navigation = 300;
    /// <summary>After the agents, so a routine waiting on a tween sees it end that frame.</summary>
    public const int Tweens = 400;
    /// <summary>Last: the list of what plays is brought up to date after every step that may start a sound.</summary>
    public const int Audio = 500;
}
