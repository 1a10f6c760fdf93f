using Vornhal.Game.State;
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;

namespace Vornhal.Game.Scenes;

/// <summary>
/// The hurt and threat cues: one group at the end of the HUD (so the canvas's own children keep their
/// places, and the death overlays and panels still draw over it) and the <see cref="DamageFeedback"/>
/// on the player's object that drives it. Nothing here takes the pointer, so aiming passes through.
/// </summary>
public static class DamageHud
{
    public const int MarkerCount = 6, EdgeMarkerCount = 10;
    /// <summary>Radius of the view's jolt when a soldier's shot lands, m.</summary>
    public const float SoldierShake = 0.02f;

    public static DamageFeedback Build(World w, LevelHud hud, GameObject player, Camera view)
    {
        var hudGroup = hud.Canvas.Transform.GetChild(LevelCanvasSlots.Hud);
        var root = UiKit.Group(w, hudGroup, "Damage Feedback", UiRect.Stretch()).Transform;

        var f = new DamageFeedback
        {
            health = hud.Health,
            view = view,
            canvas = hud.Canvas.GetComponent<Canvas>(),
            hurtSnd = Sounds.PlayerHurt,
            heartbeatSnd = Sounds.Heartbeat,
            rocketWarnSnd = Sounds.RocketWarning,
            viewShake = view.GameObject.AddComponent(new CameraShake { shakeAmount = SoldierShake }),
            hurtVignette = Picture(w, root, "Hurt Vignette", UiRect.Stretch(), DamageTextures.Vignette, DamageFeedback.HurtColor),
            healVignette = Picture(w, root, "Heal Vignette", UiRect.Stretch(), DamageTextures.Vignette, DamageFeedback.HealColor),
        };

        var side = new Vector2(DamageTextures.ArcSide);
        f.markers = new Image[MarkerCount];
        for (int i = 0; i < MarkerCount; i++)
            f.markers[i] = Picture(w, root, "Hit Direction", UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, side, new Vector2(0.5f, 0.5f)),
                DamageTextures.Arcs[0], DamageFeedback.HurtColor);

        var arrow = new Vector2(DamageFeedback.ArrowSize);
        f.edgeMarkers = new Image[EdgeMarkerCount];
        for (int i = 0; i < EdgeMarkerCount; i++)
            f.edgeMarkers[i] = Picture(w, root, "Threat Arrow", UiRect.At(Vector2.Zero, Vector2.Zero, arrow, new Vector2(0.5f, 0.5f)),
                DamageTextures.Arrows[0], Color.White);

        f.incoming = UiKit.Label(w, root, "Incoming", UiKit.At(0.5f, 0, 0, 96, 420, 48), "INCOMING", 36, Color.Rgb(255, 64, 44));
        f.incoming.OutlineWidth = 3f;
        // Beside the health bar, which is what it adds to.
        f.healAmount = UiKit.Label(w, root, "Heal Amount", UiKit.At(0, 0, 362, 30, 120, 40), "+10", 32, DamageFeedback.HealColor, HorizontalAlign.Left);

        player.AddComponent(f);
        return f;
    }

    static Image Picture(World w, Transform parent, string name, UiRect rect, Texture2D texture, Color color)
    {
        var go = UiKit.Group(w, parent, name, rect);
        var img = go.AddComponent(new Image { Texture = texture, Color = color.WithAlpha(0f), RaycastTarget = false });
        go.SetActive(false);
        return img;
    }
}
