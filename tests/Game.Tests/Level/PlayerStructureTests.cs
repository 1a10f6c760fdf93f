using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

/// <summary>The places the components look for the player's and the HUD's parts are where the builders put them.</summary>
public class PlayerStructureTests
{
    [Fact]
    public void The_player_holds_every_gun_in_order_then_its_view_the_flare_and_the_opening_camera()
    {
        using var f = LevelFixture.Start(7);
        var player = f.Player;
        // The game swaps the gun taken in into slot 0 only in its own list; the objects stay in gun order.
        for (int g = 0; g < GunData.Count; g++)
        {
            var weapon = player.Child(g);
            Assert.Equal(GunData.All[g].Object, weapon.Name);
            Assert.NotNull(weapon.Child(0).GetComponent<Controller>());
        }
        Assert.Equal("Player View", player.Child(PlayerSlots.View).Name);
        Assert.NotNull(player.Child(PlayerSlots.View).GetComponent<Camera>());
        Assert.Equal("Night Flare", player.Child(PlayerSlots.Flare).Name);
        Assert.True(player.Child(PlayerSlots.Flare).ActiveSelf, "a night level lights the flare");
        Assert.Equal("Opening View", player.Child(PlayerSlots.Opening).Name);
    }

    [Theory]
    [InlineData(LevelCanvasSlots.ScopeOverlay, "Scope Overlay")]
    [InlineData(LevelCanvasSlots.Hud, "HUD")]
    [InlineData(LevelCanvasSlots.DeathShade, "Death Flash")]
    [InlineData(LevelCanvasSlots.DeathText, "Death Text")]
    [InlineData(LevelCanvasSlots.Reloading, "Reloading")]
    [InlineData(LevelCanvasSlots.Opening, "Opening Overlay")]
    [InlineData(LevelCanvasSlots.FirstPanel, "Pause Panel")]
    [InlineData(LevelCanvasSlots.Settings, "Settings Panel")]
    public void The_level_canvas_keeps_each_part_in_its_place(int slot, string name)
    {
        using var f = LevelFixture.Start(1);
        var canvas = f.Gm.canvas!;
        Assert.Equal(name, canvas.Child(slot).Name);
    }
}
