using Vornhal.Engine;

namespace Vornhal.Desktop.Audio;

/// <summary>
/// --record-audio: the engine's mix of each frame written to a WAV file by a mixer of its own,
/// beside (not instead of) the sound card's. Disposing it, on every way out of the loop, completes the file.
/// </summary>
public sealed class AudioRecording : IDesktopPart
{
    readonly AudioRecorder recorder;

    public AudioRecording(string path, bool stems) => recorder = new AudioRecorder(path, stems);

    public void BeforeFrame(World world) { }

    public void AfterDraw(World world) => recorder.AfterFrame(world);

    public void Dispose()
    {
        recorder.Dispose();
        Console.WriteLine($"Vornhal: recorded {recorder.FramesWritten / (double)AudioRecorder.SampleRate:F1} s to {recorder.Path}; {recorder.LimiterSummary()}");
    }
}
