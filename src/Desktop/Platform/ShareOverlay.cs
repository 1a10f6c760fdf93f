using System.Numerics;
using Raylib_cs;
using Color = Vornhal.Engine.Color;
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Menu;
using Vornhal.Game.Scenes;

namespace Vornhal.Desktop.Platform;

/// <summary>
/// The desktop's share sheet: an overlay over the current scene with the chooser's title, the
/// subject and the text, and two targets, copying the text to the clipboard or writing a mail.
/// The mail's subject and body are escaped, so the shared text cannot add fields to the address.
/// </summary>
public sealed class ShareOverlay : IShareSheet
{
    readonly World world;
    GameObject? open;

    public ShareOverlay(World world) { this.world = world; }

    /// <inheritdoc/>
    public void Show(ShareRequest request)
    {
        if (GameObject.Alive(open)) world.Destroy(open!);
        var w = world;
        var root = UiKit.Canvas(w, "Share Sheet", 200);
        open = root;
        var shade = UiKit.Box(w, root.Transform, "Share Shade", UiRect.Stretch(), new Color(0, 0, 0, 0.6f), 0f, blocksPointer: true);
        var card = UiKit.Box(w, shade.Transform, "Share Card", UiKit.At(0.5f, 1, 0, -30, 640, 330), new Color(0.1f, 0.12f, 0.14f, 0.98f), 24f, blocksPointer: true);
        card.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        var c = card.Transform;
        UiKit.Label(w, c, "Share Title", UiKit.At(0.5f, 0, 0, 20, 600, 44), request.ChooserTitle, 34, UiKit.Ink);
        UiKit.Label(w, c, "Share Subject", UiKit.At(0.5f, 0, 0, 78, 580, 32), request.Subject, 26, UiKit.Accent);
        var text = UiKit.Label(w, c, "Share Text", UiKit.At(0.5f, 0, 0, 116, 580, 60), request.Text, 20, UiKit.Muted);
        text.Wrap = true;
        UiKit.Button(w, c, "Copy Link Button", UiKit.At(0.5f, 1, -150, -80, 270, 60), "copy link", UiKit.Good, () =>
        {
            Raylib.SetClipboardText(request.Text);
            Close();
        }, 24f, 16f);
        UiKit.Button(w, c, "Write Mail Button", UiKit.At(0.5f, 1, 150, -80, 270, 60), "write a mail", UiKit.Panel, () =>
        {
            w.App.OpenUrl("mailto:?subject=" + Uri.EscapeDataString(request.Subject) + "&body=" + Uri.EscapeDataString(request.Text));
            Close();
        }, 24f, 16f);
        UiKit.Button(w, c, "Share Cancel Button", UiKit.At(0.5f, 1, 0, -16, 200, 48), "cancel", new Color(0, 0, 0, 0), Close, 20f, 12f);
        // On top of the scene's panels: Esc cancels the sheet, and only the sheet.
        MenuBackKey.Of(w)?.Add(root, Close);
    }

    void Close()
    {
        if (GameObject.Alive(open)) world.Destroy(open!);
        open = null;
    }
}
