using System.Numerics;
using Raylib_cs;
using Vornhal.Engine;
using Vornhal.Ads;
using Color = Raylib_cs.Color;
using EngineRect = Vornhal.Engine.Rect;

namespace Vornhal.Desktop.Ui;

/// <summary>
/// Draws what the offline ad networks show, over everything: banners as strips at their positions and
/// the full-window advert in front, clearly labelled, with its close (or, for a video not yet run to its
/// end, skip) button and a video's progress bar. While a full-window advert shows it takes the pointer
/// and the keys (see <see cref="Input.InputMapper"/>): a click on the button or Esc closes it. It reads
/// the presses the mapper took this frame (each one, however short), so it runs after the mapper.
/// </summary>
public sealed class AdvertOverlay : IDesktopPart
{
    readonly Input.InputMapper input;

    readonly UiFont font = new(48);
    readonly List<BannerView> banners = new();

    static readonly Color Shade = new(8, 10, 14, 235);
    static readonly Color CardColor = new(36, 44, 58, 255);
    static readonly Color Accent = new(255, 176, 46, 255);
    static readonly Color Ink = new(240, 236, 226, 255);
    static readonly Color Muted = new(170, 176, 180, 255);
    static readonly Color StripColor = new(30, 38, 52, 240);

    public AdvertOverlay(Input.InputMapper input) { this.input = input; }

    public void BeforeFrame(World world)
    {
        var board = world.Adverts.Board;
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var mouse = input.PressPointer;
        var front = board.Front;
        if (front != null)
        {
            // The player needs the cursor to close the advert.
            if (world.Input.CursorCaptured)
            {
                Raylib.EnableCursor();
                world.Input.CursorCaptured = false;
            }
            // Each press closes the advert in front (one behind it may be next).
            int closes = input.KeyPresses(KeyboardKey.Escape);
            if (AdvertLayout.CloseButton(screen).Contains(mouse)) closes += input.LeftPresses;
            if (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)) closes++;
            for (; closes > 0 && front != null; closes--)
            {
                board.Close(front);
                front = board.Front;
            }
            return;
        }
        if (input.LeftPresses == 0) return;
        board.CopyBanners(banners);
        for (int i = banners.Count - 1; i >= 0; i--)
        {
            if (!AdvertLayout.Banner(screen, banners[i].Size, banners[i].Position).Contains(mouse)) continue;
            board.Click(banners[i]);
            break;
        }
    }

    public void AfterDraw(World world)
    {
        if (!font.Loaded) font.Load(world.Log);
        var board = world.Adverts.Board;
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float s = AdvertLayout.Scale(screen);

        board.CopyBanners(banners);
        for (int i = 0; i < banners.Count; i++)
        {
            var r = AdvertLayout.Banner(screen, banners[i].Size, banners[i].Position);
            Raylib.DrawRectangleRec(ToRl(r), StripColor);
            Raylib.DrawRectangleLinesEx(ToRl(r), MathF.Max(1f, 2f * s), Accent);
            float size = MathF.Min(r.Height * 0.42f, 30f * s);
            DrawString("AD", new Vector2(r.X + 10f * s, r.Center.Y - size * 0.6f), size, Accent);
            DrawCentred("Vornhal: hold the cliff", r.Center, size, Ink);
        }

        var front = board.Front;
        if (front == null) return;
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, Shade);

        var card = AdvertLayout.Card(screen);
        Raylib.DrawRectangleRounded(ToRl(card), 0.06f, 8, CardColor);
        DrawString("ADVERT", new Vector2(28f * s, 28f * s), 44f * s, Accent);
        DrawString(front.Network, new Vector2(30f * s, 80f * s), 22f * s, Muted);
        bool video = front.Kind == AdvertKind.Video;
        DrawCentred(video ? "A video advert is playing" : "This is an advert", card.Center - new Vector2(0, 70f * s), 40f * s, Ink);
        DrawCentred("Vornhal: the beach will not hold itself", card.Center, 28f * s, Ink);
        DrawCentred(front.Unit, card.Center + new Vector2(0, 60f * s), 20f * s, Muted);
        DrawCentred(video && !front.Watched ? "Skip it, or watch it to the end" : "Close it to go on", card.Center + new Vector2(0, 120f * s), 22f * s, Muted);

        var button = AdvertLayout.CloseButton(screen);
        bool hover = button.Contains(Raylib.GetMousePosition());
        Raylib.DrawRectangleRounded(ToRl(button), 0.3f, 8, hover ? Ink : Accent);
        DrawCentred(video && !front.Watched ? "Skip" : "Close  X", button.Center, 26f * s, new Color(20, 20, 24, 255));

        if (video)
        {
            var bar = AdvertLayout.Progress(screen);
            Raylib.DrawRectangleRec(ToRl(bar), new Color(0, 0, 0, 160));
            Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * front.Progress, bar.Height), Accent);
        }
    }

    static Rectangle ToRl(EngineRect r) => new(r.X, r.Y, r.Width, r.Height);

    float Width(string text, float size)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += font.Advance(font.Glyph(text[i]), size);
        return w;
    }

    void DrawString(string text, Vector2 pen, float size, Color color)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int g = font.Glyph(text[i]);
            font.Draw(g, pen, size, color);
            pen.X += font.Advance(g, size);
        }
    }

    void DrawCentred(string text, Vector2 centre, float size, Color color) =>
        DrawString(text, new Vector2(centre.X - Width(text, size) * 0.5f, centre.Y - size * 0.6f), size, color);

    public void Dispose() => font.Dispose();
}
