namespace Vornhal.Engine;

public sealed partial class World
{
    /// <summary>Master volume, the listener, clips at a point and the list of what plays.</summary>
    public AudioSystem Audio { get; private set; } = null!;

    partial void InitAudio()
    {
        Audio = new AudioSystem(this);
        SceneLoaded += Audio.OnSceneLoaded;
    }

    partial void FrameAudio()
    {
        // Looked at again here: an advert shown during this frame silences the game at once.
        Audio.Suspended = AdvertHoldsApp;
        Audio.Frame();
    }
}
