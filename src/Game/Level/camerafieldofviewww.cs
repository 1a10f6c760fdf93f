using Vornhal.Engine;
using Vornhal.Game.State;

namespace Vornhal.Game.Level;

/// <summary>
/// The opening of the first level ever played: a 14-second zoom through the opening camera, after
/// which the player's own camera takes over; "zoomcam" remembers that it has been shown.
/// </summary>
public class camerafieldofviewww : Component
{
    public float timercam;
    /// <summary>The player's camera object, shown once the opening ends.</summary>
    public GameObject? maincamerago;
    /// <summary>The opening camera object, hidden once the opening ends.</summary>
    public GameObject? camerastartgo;
    /// <summary>Overlay shown during the opening.</summary>
    public GameObject? panelimage;
    /// <summary>The camera the opening zooms (the view during the opening); the player's camera keeps its own field of view.</summary>
    public Camera? zoomCamera;

    /// <summary>True while the opening plays (from the start of a first level until its end or a skip).</summary>
    public bool Running { get; private set; }

    bool wasCaptured;

    protected override void OnStart()
    {
        if (zoomCamera != null) zoomCamera.FieldOfView = 140f;
        Invoke(nameof(onstartobjects), 14f);
        int shown = World.Prefs.GetInt(PrefKeys.ZoomCam, 0);
        if (shown == 0)
        {
            Running = true;
            panelimage?.SetActive(true);

            SetOpeningZoom(true);
        }
        else if (shown == 1)
        {
            panelimage?.SetActive(false);
            SetOpeningZoom(false);
            maincamerago?.SetActive(true);
            camerastartgo?.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        bool captured = input.CursorCaptured && !wasCaptured;
        wasCaptured = input.CursorCaptured;
        if (Running && Time.TimeScale > 0f && (captured || ClickIntoView(input) ||
            input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadSouth)))
        {
            Skip();
            return;
        }
        timercam += Time.DeltaTime;
        if (timercam > 0.11f && timercam < 0.13f && zoomCamera != null && zoomCamera.FieldOfView >= 6f)
            zoomCamera.FieldOfView -= 1f;
        if (timercam > 0.16f) timercam = 0f;
    }

    /// <summary>Ends the opening: the player's camera in, the opening camera and overlay out, remembered.</summary>
    public void onstartobjects()
    {
        Running = false;

        maincamerago?.SetActive(true);
        camerastartgo?.SetActive(false);
        panelimage?.SetActive(false);
        World.Prefs.SetInt(PrefKeys.ZoomCam, 1);
        SetOpeningZoom(false);
    }

    // A press that started on no widget (it aims), or one with the cursor held for aiming (a shot).
    bool ClickIntoView(InputState input) =>
        input.GetKeyDown(Key.MouseLeft) && (World.UI.Aiming || input.CursorCaptured);

    /// <summary>Ends the opening now, exactly as its own end would; nothing once it has ended.</summary>
    public void Skip()
    {
        if (!Running) return;
        CancelInvoke(nameof(onstartobjects));
        onstartobjects();
    }

    void SetOpeningZoom(bool on)
    {
        var c = World.FindWithTag(Tags.SecondCamera)?.GetComponent<camerafieldofviewww>();
        if (c != null) c.Enabled = on;
    }
}
