using Vornhal.Engine;
using Vornhal.Game.Menu;

namespace Vornhal.Game.Level;

/// <summary>
/// Desktop and gamepad controls for the level, routed through the same operations as the on-screen
/// buttons: the left button (while aiming) or right trigger holds the fire button, right button / Z /
/// left trigger toggle the scope (or hold it up, with <see cref="InputState.HoldToScope"/>), Q / E / wheel /
/// bumpers change weapon, the gun actions pick a gun by number, the reload action reloads, P / Esc / start
/// pause (as the pause button, advert included) and resume, and losing the window's focus pauses without
/// an advert. The pad's east button backs out of the pause panel as Esc does.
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

        bool hold = playing && ((input.CursorCaptured && input.GetKey(Key.MouseLeft)) || input.GetKey(Key.PadRightTrigger));
        if (hold && !firing) { firing = true; gm.PointerDown(); }
        else if (!hold && firing) { firing = false; gm.PointerUp(); }

        if (playing)
        {
            Scope(input);
            bool change = input.GetKeyDown(Key.Q) || input.GetKeyDown(Key.E) || input.Wheel != 0f
                || input.GetKeyDown(Key.PadLeftBumper) || input.GetKeyDown(Key.PadRightBumper);
            if (change && (gm.weapnChangebtn?.ActiveSelf ?? false)) gm.ChangeWeapon();
            PickGun(input);
            if (ActionMap.Current.Pressed(input, ActionMap.Reload)) gm.ReloadWeapon();
        }
        StepNotice();

        bool pauseKey = input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadStart);
        if (pausePanel != null && pausePanel.ActiveSelf)
        {
            if (pauseKey || MenuBackKey.BackPressed(input)) Resume();
        }
        else if (playing && pauseKey) Pause(advert: true);
        else if (playing && input.FocusLost) Pause(advert: false);

        // Pad navigation of the panels, never of the HUD's buttons during play (as things stand after this frame's pause or resume).
        World.UI.Navigation = !Playing;
    }

    static bool ScopeKeyDown(InputState input) =>
        input.GetKeyDown(Key.MouseRight) || input.GetKeyDown(Key.Z) || input.GetKeyDown(Key.PadLeftTrigger);

    static bool ScopeKeyHeld(InputState input) =>
        input.GetKey(Key.MouseRight) || input.GetKey(Key.Z) || input.GetKey(Key.PadLeftTrigger);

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
        var actions = ActionMap.Current;
        for (int i = 0; i < ActionMap.Guns.Length; i++)
        {
            if (!actions.Pressed(input, ActionMap.Guns[i])) continue;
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

    void Resume()
    {
        pausePanel?.SetActive(false);
        gm!.Resume();
    }
}
