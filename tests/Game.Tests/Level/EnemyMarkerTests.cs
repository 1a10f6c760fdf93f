using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.Tests.Enemies;

namespace Vornhal.Game.Tests.Level;

/// <summary>The chevrons over far soldiers, as drawn on a 1280 x 720 window of the real level scene.</summary>
public class EnemyMarkerTests
{
    static Camera View(LevelFixture f) => f.Player.Child(Vornhal.Game.State.PlayerSlots.View).GetComponent<Camera>()!;

    /// <summary>The chevrons the window would draw, by their tip (bottom centre) in window pixels.</summary>
    static List<Vector2> Chevrons(LevelFixture f)
    {
        f.World.UI.Layout(new Vector2(1280, 720));
        return f.World.UI.DrawList.OfType<Image>()
            .Where(i => i.Texture == HitHud.Chevron && i.DrawColor.A > 0.02f)
            .Select(i => new Vector2(i.ScreenRect.Center.X, i.ScreenRect.Y + i.ScreenRect.Height)).ToList();
    }

    /// <summary>Where the top of a soldier standing at <paramref name="at"/> shows in the window, and whether it is in view.</summary>
    static (Vector2 pixel, bool inView) Projected(LevelFixture f, Vector3 at)
    {
        var vp = View(f).WorldToViewport(at + new Vector3(0, EnemyMarkers.HeadHeight, 0), 1280f / 720f);
        return (new Vector2(vp.X * 1280f, vp.Y * 720f), vp.Z > 0 && vp.X is > 0 and < 1 && vp.Y is > 0 and < 1);
    }

    /// <summary>A released soldier holding its ground at <paramref name="at"/>.</summary>
    static Enemy2Control Standing(LevelFixture f, Vector3 at)
    {
        var s = Beach.Soldier(f, at);
        f.Step(1);
        s.Agent().SetDestination(s.Transform.Position);
        return s;
    }

    /// <summary>Turns the player's view as aiming would, by degrees across and up from where the level starts it.</summary>
    static void Look(LevelFixture f, float across, float up)
    {
        var look = f.Player.GetComponent<MouseLook1>()!;
        look.rotationX = across;
        look.rotationY = up;
        f.Step(1);
    }

    /// <summary>The ground along the view's line of sight, <paramref name="metres"/> out from the player (flat distance).</summary>
    static Vector3 Ahead(LevelFixture f, float metres, float side = 0f) => Beach.Ground(f, f.Player.Transform.Position.X + metres, side);

    [Fact]
    public void Far_released_soldiers_in_view_get_a_chevron_over_the_head_and_near_dead_carried_hidden_and_unseen_ones_none()
    {
        using var f = Beach.Clear(1);
        var far = Standing(f, Ahead(f, 140f, 10f));
        var farther = Standing(f, Ahead(f, 190f, -25f));
        var near = Standing(f, Ahead(f, 30f, 4f));
        var dead = Standing(f, Ahead(f, 150f, -8f));
        var behind = Standing(f, Ahead(f, -120f));
        var carried = Beach.Soldier(f, Ahead(f, 160f, 30f), released: false);
        var hidden = Standing(f, Ahead(f, 170f, 40f));
        // A bank of ground between the eye and that one.
        var bank = f.World.Create("Bank");
        bank.Tag = "ground";
        bank.Transform.Position = Vector3.Lerp(f.Player.Transform.Position, hidden.Transform.Position + new Vector3(0, 1.5f, 0), 0.7f);
        bank.AddComponent(new BoxCollider { Size = new Vector3(4f, 8f, 8f) });
        f.Step(2);
        dead.Deadth();
        // Looking down the cliff, so the soldier at its foot is in view as well as the far ones.
        Look(f, 0f, -25f);
        f.Seconds(0.3f);

        Assert.True(Projected(f, near.Transform.Position).inView, "the near soldier is in view");
        Assert.True(Projected(f, dead.Transform.Position).inView, "the dead soldier is in view");
        Assert.True(Projected(f, carried.Transform.Position).inView, "the carried soldier is in view");
        Assert.True(Projected(f, hidden.Transform.Position).inView, "the soldier behind the bank is in view");
        Assert.False(Projected(f, behind.Transform.Position).inView);

        var chevrons = Chevrons(f);
        Assert.Equal(2, chevrons.Count);
        foreach (var s in new[] { far, farther })
        {
            var head = Projected(f, s.Transform.Position).pixel;
            Assert.Contains(chevrons, c => Vector2.Distance(c, head) < 2f);
        }
    }

    [Fact]
    public void A_chevron_follows_its_soldier_and_goes_when_it_dies_or_the_view_turns_away()
    {
        using var f = Beach.Clear(1);
        var s = Beach.Soldier(f, Ahead(f, 150f));
        f.Step(1);
        s.Agent().SetDestination(Ahead(f, 150f, 20f));
        f.Seconds(1.5f);
        var chevron = Assert.Single(Chevrons(f));
        Assert.True(Vector2.Distance(chevron, Projected(f, s.Transform.Position).pixel) < 2f);

        Look(f, 180f, 0f);
        f.Step(1);
        Assert.Empty(Chevrons(f));
        Look(f, 0f, 0f);
        f.Step(1);
        Assert.Single(Chevrons(f));

        s.Deadth();
        f.Step(1);
        Assert.Empty(Chevrons(f));
    }

    [Fact]
    public void Through_the_scope_soldiers_look_near_and_lose_their_chevrons()
    {
        using var f = Beach.Clear(1);
        Standing(f, Ahead(f, 150f));
        f.Seconds(0.2f);
        Assert.Single(Chevrons(f));
        f.Gm.ScopeButton();
        f.Step(2);
        Assert.True(View(f).FieldOfView < 20f, "the scope is up");
        Assert.Empty(Chevrons(f));
    }

    [Fact]
    public void A_steady_view_of_far_soldiers_with_points_showing_allocates_nothing_in_the_hud()
    {
        using var f = Beach.Clear(1);
        for (int i = 0; i < 6; i++) Standing(f, Ahead(f, 130f + 10f * i, -30f + 12f * i));
        f.Seconds(0.5f);
        Assert.Equal(6, Chevrons(f).Count);
        var feedback = f.Player.GetComponent<HitFeedback>()!;
        var shot = f.World.Create("Stray Shot");
        shot.Layer = Projectiles.ShotLayer;

        long fewest = Allocations.Fewest(6, () =>
        {
            feedback.Report(HitKind.Body, 40, shot);
            feedback.Report(HitKind.Blast, 15, shot);
            f.Step(1); // the kill sounds start here
            return Allocations.Of(() => f.Step(20));
        });
        Assert.Equal(0, fewest);
    }
}
