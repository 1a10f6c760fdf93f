using Vornhal.Engine;

namespace Vornhal.Game.Level;

/// <summary>
/// Desktop and gamepad controls for the level, routed through the same operations as the on-screen
/// buttons: the keys of <see cref="ControlActions"/> (the player's, else the defaults: the left button
/// while aiming fires, right button / Z scope, Q / E change weapon, P pauses), and beside them the fixed
/// ones: right trigger fires, left trigger scopes, the wheel and bumpers change weapon, start pauses (as
/// the pause button, advert included) and resumes; losing the window's focus pauses without an advert.
/// Esc goes through the scene's back key, which backs out of the topmost panel and calls
/// <see cref="PauseKey"/> when none is open.
/// </summary>
public class DesktopControls : Component
{
    public GameObject? pausePanel;
    GameManager? gm;
    bool firing;

    protected override void OnStart() => gm = GetComponent<GameManager>();

    /// <summary>True while the level runs and no panel is up.</summary>
    public bool Playing => gm != null && Time.TimeScale > 0f && !GameManager.gameoverbooladi && !gm.levelcompltebool
        && !(pausePanel?.ActiveSelf ?? false);

    protected override void OnUpdate()
    {
        if (gm == null) return;
        var input = World.Input;
        bool playing = Playing;
        input.WantsCapture = playing;

        bool hold = playing && (ControlActions.Held(World, ControlActions.Fire) || input.GetKey(Key.PadRightTrigger));
        if (hold && !firing) { firing = true; gm.PointerDown(); }
        else if (!hold && firing) { firing = false; gm.PointerUp(); }

        if (playing)
        {
            if (ControlActions.Pressed(World, ControlActions.Scope) || input.GetKeyDown(Key.PadLeftTrigger)) gm.ScopeButton();
            bool change = ControlActions.Pressed(World, ControlActions.Swap) || input.Wheel != 0f
                || input.GetKeyDown(Key.PadLeftBumper) || input.GetKeyDown(Key.PadRightBumper);
            if (change && (gm.weapnChangebtn?.ActiveSelf ?? false)) gm.ChangeWeapon();
        }

        bool pauseKey = ControlActions.Pressed(World, ControlActions.Pause) || input.GetKeyDown(Key.PadStart);
        if (pauseKey) PauseKey();
        else if (playing && input.FocusLost && !(pausePanel?.ActiveSelf ?? false)) Pause(advert: false);
    }

    /// <summary>A pause key: resumes from the pause panel, pauses a running level, and does nothing over the end panels.</summary>
    public void PauseKey()
    {
        if (gm == null) return;
        if (pausePanel != null && pausePanel.ActiveSelf) Resume();
        else if (Playing) Pause(advert: true);
    }

    // A pause key is the pause button; a lost focus only stops the level, with no advert in front of
    // a player who may not be looking (or who left for the advertiser's page).
    void Pause(bool advert)
    {
        if (advert) gm!.Pause();
        else gm!.PauseWithoutAdvert();
        pausePanel?.SetActive(true);
    }

    /// <summary>The pause panel's way back: as its RESUME button.</summary>
    public void Resume()
    {
        pausePanel?.SetActive(false);
        gm!.Resume();
    }
}
