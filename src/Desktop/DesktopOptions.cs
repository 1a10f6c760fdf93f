using System.Globalization;
using Vornhal.Game.State;
using Vornhal.Game.Level;

namespace Vornhal.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class DesktopOptions
{
    public static readonly string Usage = $"""
        Usage: Vornhal.Desktop [options]
          --level N            start level N (1 to {LevelTable.LevelCount}) directly, as if chosen in the menu (default: the loading scene)
          --gun G              take gun G (1 to {GunData.Count}) into the level if it is bought (default 1)
          --scene N            start in scene N instead (0 loading, 1 menu, 2 level)
          --size WxH           window size in pixels (default: the last size, else 1280x720)
          --internal-scale F   draw the 3D view at F (0.25 to 1) of the window's size, then stretch it (default: the settings' render scale)
          --msaa               4x multisampling (costly on a software rasterizer)
          --no-merge           draw every moving part on its own (no per-frame batches), for comparison
          --screenshot FILE    save the window as PNG after --frames frames and exit
          --frames N           frames to run before the screenshot (or before exiting), 1 to 216000
          --seconds S          game seconds to run first, above 0 and at most 3600 (screenshots step at a fixed 60 fps)
          --press NAME         click the button object NAME once the scene is up (repeatable, in order)
          --pad BUTTON         then press a pad button (up, down, left, right, a, b, x, y, start; repeatable, in order)
          --scoped-aim-ratio R aiming speed through the scope, 1 = in proportion to its zoom for this run (0.1 to 6; default from the settings)
          --record-audio FILE  write the game's mix to FILE (a WAV file, float stereo at 44.1 kHz) as it plays
          --record-stems       with --record-audio: also the music and the effects apart, in FILE.music.wav and FILE.effects.wav
          --log-input          log every key and button the game sees go down or up, and every UI press (diagnostics)
          --version            print the program's name and version, and exit
          --help               this text
        """;

    /// <summary>Most frames a run may ask for: an hour at 60 frames a second.</summary>
    public const int MaxFrames = 216_000;
    /// <summary>Most game seconds a run may ask for.</summary>
    public const float MaxSeconds = 3600f;

    public int? Scene { get; private set; }
    public int? Level { get; private set; }
    public int? Gun { get; private set; }
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    /// <summary>The 3D view's scale for this run; null: the settings' render scale.</summary>
    public float? InternalScale { get; private set; }
    public bool Msaa { get; private set; }
    /// <summary>False: small moving parts are drawn one by one instead of merged per frame.</summary>
    public bool MergeDynamic { get; private set; } = true;
    public string? Screenshot { get; private set; }
    public int? Frames { get; private set; }
    public float? Seconds { get; private set; }
    /// <summary>Set by a tool that measures the run: no vsync, a fixed seed, nothing remembered.</summary>
    public bool Measured { get; set; }
    /// <summary>Button objects to click, one a frame, once the first scene is up (scripted screenshots of panels).</summary>
    public List<string> Press { get; } = new();
    /// <summary>Pad buttons to press after those clicks (up, down, left, right, a, b, x, y, start), one every few frames.</summary>
    public List<string> Pad { get; } = new();
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>Log what the game receives from the keyboard, mouse and UI, frame by frame.</summary>
    public bool LogInput { get; private set; }
    /// <summary>Scoped aiming speed for this run, instead of the one in the settings.</summary>
    public float? ScopedAimRatio { get; private set; }
    /// <summary>Write the mix to this WAV file (--record-audio).</summary>
    public string? RecordAudio { get; private set; }
    /// <summary>With <see cref="RecordAudio"/>: the music and the effects apart too.</summary>
    public bool RecordStems { get; private set; }

    /// <summary>True when the run is scripted (screenshot or measured): fixed seed, nothing remembered.</summary>
    public bool Scripted => Screenshot != null || Measured;

    /// <summary>Frames a screenshot run renders: enough for both --frames and --seconds at 60 fps, at least one.</summary>
    public int ScreenshotFrames => Math.Max(Math.Max(Frames ?? 1, Seconds is float s ? (int)MathF.Ceiling(s * 60f - 1e-3f) : 1), 1);

    /// <summary>Reads the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--scene":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int scene) || scene < 0) { error = "--scene needs a scene number (0 or more)."; return null; }
                    o.Scene = scene;
                    break;
                case "--level":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1 || level > LevelTable.LevelCount) { error = $"--level needs a level number (1 to {LevelTable.LevelCount})."; return null; }
                    o.Level = level;
                    break;
                case "--gun":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int gun) || gun < 1 || gun > GunData.Count) { error = $"--gun needs a gun number from 1 to {GunData.Count}."; return null; }
                    o.Gun = gun;
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out int w, out int h)) { error = "--size needs WIDTHxHEIGHT, each 64 to 16384, such as 1280x720."; return null; }
                    o.Width = w; o.Height = h;
                    break;
                case "--internal-scale":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !(f >= 0.25f && f <= 1f)) { error = "--internal-scale needs a number from 0.25 to 1."; return null; }
                    o.InternalScale = f;
                    break;
                case "--msaa": o.Msaa = true; break;
                case "--no-merge": o.MergeDynamic = false; break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file) || file.StartsWith("--", StringComparison.Ordinal)) { error = "--screenshot needs a file name."; return null; }
                    o.Screenshot = file;
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > MaxFrames) { error = $"--frames needs a whole number from 1 to {MaxFrames}."; return null; }
                    o.Frames = frames;
                    break;
                case "--seconds":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0f && s <= MaxSeconds)) { error = $"--seconds needs a number above 0 and at most {MaxSeconds:0}."; return null; }
                    o.Seconds = s;
                    break;
                case "--press":
                    string? name = Value();
                    if (string.IsNullOrEmpty(name)) { error = "--press needs the name of a button object."; return null; }
                    o.Press.Add(name);
                    break;
                case "--pad":
                    string? pad = Value()?.ToLowerInvariant();
                    if (pad == null || !Vornhal.Desktop.Scripted.PadPresser.Buttons.ContainsKey(pad)) { error = "--pad needs one of: " + string.Join(", ", Vornhal.Desktop.Scripted.PadPresser.Buttons.Keys) + "."; return null; }
                    o.Pad.Add(pad!);
                    break;
                case "--log-input": o.LogInput = true; break;
                case "--record-audio":
                    var wav = Value();
                    if (string.IsNullOrWhiteSpace(wav) || wav.StartsWith("--", StringComparison.Ordinal)) { error = "--record-audio needs a file name."; return null; }
                    o.RecordAudio = wav;
                    break;
                case "--record-stems": o.RecordStems = true; break;
                case "--scoped-aim-ratio":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float ratio) || !float.IsFinite(ratio) || ratio <= 0f)
                    {
                        error = "--scoped-aim-ratio needs a positive number (0.1 to 6; 1 turns in proportion to the zoom).";
                        return null;
                    }
                    o.ScopedAimRatio = ControlSettings.Clamp(ratio);
                    break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                default:
                    error = $"Unknown option: {a}";
                    return null;
            }
        }
        if (o.RecordStems && o.RecordAudio == null) { error = "--record-stems needs --record-audio FILE."; return null; }
        return o;
    }

    static bool TryParseSize(string? text, out int w, out int h)
    {
        w = h = 0;
        if (text == null) return false;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384;
    }
}
