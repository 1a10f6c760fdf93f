using Vornhal.Engine;
using Vornhal.Game.Menu;

namespace Vornhal.Game.Level;

/// <summary>
/// Desktop and gamepad controls for the level, routed through the same operations as the on-screen
/// buttons: the keys of <see cref="ControlActions"/> (the player's, else the defaults: the left button
/// while aiming fires, right button / Z scope (toggled, or held up with <see cref="InputState.HoldToScope"/>),
/// Q / E change weapon, 1 to 5 pick a gun by number, R reloads, P pauses), and beside them the fixed ones:
/// right trigger fires, left trigger scopes, the wheel and bumpers change weapon, the pad's west button
/// reloads, start pauses (as the pause button, advert included) and resumes; losing the window's focus
/// pauses without an advert. Esc and the pad's east button go through the scene's back key, which backs
/// out of the topmost panel and calls <see cref="PauseKey"/> when none is open.
/// </summary>
public class DesktopControls : Component
{
    public GameObject? pausePanel;
    /// <summary>A short line over the view for a gun that cannot be picked.</summary>
    public Text? notice;
    /// <summary>Seconds the notice stays up.</summary>
    public const float NoticeSeconds = 1.5f;
    GameManager? gm;
    bool firing;
    bool scopeHeld;
    float noticeLeft;

    protected override void OnStart() => gm = GetComponent<GameManager>();

    // The pad's focus works every other scene's panels.
    protected override void OnDestroy() => World.UI.Navigation = true;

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
            Scope(input);
            bool change = ControlActions.Pressed(World, ControlActions.Swap) || input.Wheel != 0f
                || input.GetKeyDown(Key.PadLeftBumper) || input.GetKeyDown(Key.PadRightBumper);
            if (change && (gm.weapnChangebtn?.ActiveSelf ?? false)) gm.ChangeWeapon();
            PickGun(input);
            if (ControlActions.Pressed(World, ControlActions.Reload) || input.GetKeyDown(Key.PadWest)) gm.ReloadWeapon();
        }
        StepNotice();

        bool pauseKey = ControlActions.Pressed(World, ControlActions.Pause) || input.GetKeyDown(Key.PadStart);
        if (pauseKey) PauseKey();
        else if (playing && input.FocusLost && !(pausePanel?.ActiveSelf ?? false)) Pause(advert: false);
    }

    // Pad navigation of the panels, never of the HUD's buttons during play: set after every frame step, so a
    // pause or resume of this frame (the back key's too) is in.
    protected override void OnLateUpdate() => World.UI.Navigation = !Playing;

    /// <summary>A pause key: resumes from the pause panel, pauses a running level, and does nothing over the end panels.</summary>
    public void PauseKey()
    {
        if (gm == null) return;
        if (pausePanel != null && pausePanel.ActiveSelf) Resume();
        else if (Playing) Pause(advert: true);
    }

    bool ScopeKeyDown(InputState input) => ControlActions.Pressed(World, ControlActions.Scope) || input.GetKeyDown(Key.PadLeftTrigger);

    bool ScopeKeyHeld(InputState input) => ControlActions.Held(World, ControlActions.Scope) || input.GetKey(Key.PadLeftTrigger);

    void Scope(InputState input)
    {
        if (!input.HoldToScope)
        {
            scopeHeld = false;
            if (ScopeKeyDown(input)) gm!.ScopeButton();
            return;
        }
        // Up from the press, down at the release; a release during a pause lowers it on the way back.
        bool held = ScopeKeyHeld(input);
        if (held && !scopeHeld && !gm!.scope) gm.ScopeButton();
        else if (!held && scopeHeld && gm!.scope) gm.ScopeButton();
        scopeHeld = held;
    }

    void PickGun(InputState input)
    {
        for (int i = 0; i < ControlActions.Guns.Length; i++)
        {
            if (!ControlActions.Pressed(World, ControlActions.Guns[i])) continue;
            if (gm!.SelectGun(i + 1) == GameManager.GunPick.NotOwned) ShowNotice("GUN " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " NOT OWNED");
            return;
        }
    }

    void ShowNotice(string text)
    {
        if (notice == null) return;
        notice.Value = text;
        notice.GameObject.SetActive(true);
        noticeLeft = NoticeSeconds;
    }

    void StepNotice()
    {
        if (noticeLeft <= 0f) return;
        noticeLeft -= Time.UnscaledDeltaTime;
        if (noticeLeft <= 0f) notice?.GameObject.SetActive(false);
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
