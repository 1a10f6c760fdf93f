using Vornhal.Engine;
using Vornhal.Game.Level;

namespace Vornhal.Game.Tests.Level;

/// <summary>Esc on the level's panels takes each panel's way back, and still pauses and resumes play.</summary>
public class EndPanelBackTests
{
    [Theory]
    // how the level ends, seconds until the panel is up
    [InlineData("death", 1.7f)]
    [InlineData("death", 6f)]   // the second fail panel, with its buttons, over the first
    [InlineData("win", 1.2f)]
    public void EscOnAnEndPanelGoesToTheMenuAsItsMenuButtonDoes(string end, float wait)
    {
        using var f = LevelFixture.Start(1);
        int menu = 0;
        f.World.SceneLoaded += n => { if (n == 1) menu++; };
        if (end == "win") f.Gm.enemyCount!.Value = 0;
        else { f.Gm.PlayerHealth(1000f); f.Gm.PlayerHealth(5f); }
        f.Seconds(wait);
        var panel = end == "win" ? f.Gm.lvlClearPanl! : f.Gm.lvlFailPanl!;
        Assert.True(panel.ActiveSelf);
        var pause = f.Player.GetComponent<DesktopControls>()!.pausePanel!;

        f.Tap(Key.Escape);
        Assert.False(pause.ActiveSelf); // not a pause over the end panel
        Assert.Equal(1, menu);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void EscPausesResumesAndPausesAgainAndNothingElse()
    {
        using var f = LevelFixture.Start(1);
        var pause = f.Player.GetComponent<DesktopControls>()!.pausePanel!;
        int loads = 0;
        f.World.SceneLoaded += _ => loads++;
        foreach (bool paused in new[] { true, false, true })
        {
            f.Tap(Key.Escape);
            Assert.Equal(paused, pause.ActiveSelf);
            Assert.Equal(paused ? 0f : 1f, f.World.Time.TimeScale);
        }
        Assert.Equal(0, loads);
    }
}
