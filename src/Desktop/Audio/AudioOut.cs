using Raylib_cs;
using Vornhal.Engine;

namespace Vornhal.Desktop.Audio;

/// <summary>
/// Sends the engine's list of what plays to the sound card. The engine's mixer fills one stereo
/// float stream; raylib only plays it, so where every voice is stays the engine's business. Buffers
/// are made once: a frame allocates nothing. Without a sound device the game plays silently and
/// the log says so once.
/// </summary>
public sealed class AudioOut : IDesktopPart
{
    /// <summary>Output samples per second.</summary>
    public const int SampleRate = 44100;

    /// <summary>Frames per half of raylib's double buffer: about 46 ms, room for a slow software-rendered frame.</summary>
    public const int ChunkFrames = 2048;

    readonly float[] chunk = new float[ChunkFrames * 2];
    readonly AudioMixer mixer = new(SampleRate);
    AudioStream stream;
    bool tried, ready, disposed;

    /// <summary>A device was found and the stream plays.</summary>
    public bool IsPlaying => ready;

    public void BeforeFrame(World world)
    {
        if (!tried) Open(world);
    }

    public void AfterDraw(World world)
    {
        if (!tried) Open(world);
        if (!ready) return;
        // Both halves may want filling after a long frame; never more.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.OutputGain = world.Audio.MixLevel;
            mixer.Mix(world.Audio.Playing, chunk);
            Push();
        }
    }

    unsafe void Push()
    {
        fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
    }

    void Open(World world)
    {
        tried = true;
        try
        {
            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                world.Log.Warn("Audio: no sound device; playing silently");
                return;
            }
            stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                world.Log.Warn("Audio: the sound device refused a stream; playing silently");
                return;
            }
            // Start on silence so the card has something while the first frame is made.
            Array.Clear(chunk);
            for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++) Push();
            Raylib.PlayAudioStream(stream);
            ready = true;
            world.Log.Info($"Audio: {SampleRate} Hz stereo, {ChunkFrames}-frame buffers");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            world.Log.Warn($"Audio: sound library unavailable ({e.GetType().Name}); playing silently");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!ready) return;
        ready = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
