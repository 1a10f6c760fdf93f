/*
 * Drives the main menu with pad keys and checks where the focus lands, which panel shows and what
 * gets loaded. Each test starts its own MenuFixture, brings up a screen by taps or pointer clicks,
 * then reads the focused widget's name. The reachability theory compares two sets of names:
 * FocusableNow takes them from the draw list, and Reachable walks the screen with the d-pad. Both
 * identify a widget by its name, so two widgets sharing one name on a screen would count as one.
 */
using Vornhal.Engine;
using Vornhal.Game.Menu;

namespace Vornhal.Game.Tests.Menu;

/// <summary>The menu played with a pad alone, through the engine's input.</summary>
public class PadNavigationTests
{
    static string? Focused(MenuFixture f) => f.World.UI.Focused?.Name;

    static readonly Key[] Directions = { Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight };

    static HashSet<string> FocusableNow(MenuFixture f)
    {
        var names = new HashSet<string>();
        foreach (var w in f.World.UI.DrawList)
            if (w is Selectable s && f.World.UI.Focusable(s)) names.Add(s.Name);
        return names;
    }

    // Every widget the d-pad can reach from the first focus, found by trying each direction from each one.
    static HashSet<string> Reachable(MenuFixture f)
    {
        // Nothing has the focus until a direction is pressed, so one tap is spent on getting a
        // starting widget.
        f.Tap(Key.PadDown);
        var start = f.World.UI.Focused;
        Assert.NotNull(start);
        var seen = new Dictionary<string, Selectable> { [start!.Name] = start };
        var todo = new Queue<Selectable>();
        todo.Enqueue(start);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var d in Directions)
            {
                // The previous tap may have moved the focus, so it is put back on the widget being
                // explored before each direction is tried.
                f.World.UI.Focus(from);
                f.Tap(d);
                var to = f.World.UI.Focused!;
                // TryAdd is false for a name already seen, so a widget is queued only once and the
                // walk ends even where directions lead in circles.
                if (seen.TryAdd(to.Name, to)) todo.Enqueue(to);
            }
        }
        return new HashSet<string>(seen.Keys);
    }

    [Fact]
    public void From_the_first_press_the_pad_reaches_the_levels_panel_and_starts_level_one()
    {
        using var f = MenuFixture.Start();
        Assert.Null(Focused(f));
        f.Tap(Key.PadDown); // shows the focus
        Assert.Equal("Play Button", Focused(f));
        f.Tap(Key.PadDown);
        Assert.Equal("Shop Button", Focused(f));
        // Up undoes the step down to the shop, so the south button presses Play.
        f.Tap(Key.PadUp);
        f.Tap(Key.PadSouth);
        Assert.True(f.Shown("Level Panel"));
        Assert.Equal("Level 1", Focused(f));

        // Level 2 is locked on a fresh profile: pressing it starts nothing.
        f.Tap(Key.PadRight);
        Assert.Equal("Level 2", Focused(f));
        f.Tap(Key.PadSouth);
        Assert.Empty(f.Loaded);
        f.Tap(Key.PadLeft);
        f.Tap(Key.PadSouth);
        f.Step(2);
        // The chosen level is handed over in the static currentLevel. The single entry in Loaded
        // is 0, which is not the level number.
        Assert.Equal(1, MainMenu.currentLevel);
        Assert.Equal(new[] { 0 }, f.Loaded);
    }

    [Theory]
    [InlineData("Play Button", "Level Panel")]
    [InlineData("Shop Button", "Shop Panel")]
    [InlineData("Settings Button", "Settings Panel")]
    [InlineData("Rate Button", "Rating Dialog")]
    [InlineData("Quit Button", "Quit Panel")]
    public void B_backs_out_of_each_panel_and_the_focus_comes_back_to_the_main_panel(string opener, string panel)
    {
        using var f = MenuFixture.Start();
        f.Click(opener);
        f.Step(1);
        f.Tap(Key.PadDown);
        Assert.NotNull(f.World.UI.Focused);
        Assert.True(f.World.UI.Focused!.GameObject.Transform.IsChildOf(f.Object(panel).Transform));
        f.Tap(Key.PadEast);
        Assert.False(f.Shown(panel));
        Assert.True(f.Shown("Main Panel"));
        // One press must close one thing: backing out of the settings, say, must not also bring up
        // the quit question.
        Assert.False(f.Shown("Quit Panel"));
        // The focus goes to Play whichever button opened the panel, so after Settings it is not on
        // the Settings button.
        Assert.Equal("Play Button", Focused(f));
    }

    [Theory]
    // how to get there, by clicks; what must be among the reachable
    [InlineData("", "Play Button,Shop Button,Free Coins Button,Video Button,Settings Button,Share Button,Rate Button,Quit Button")]
    [InlineData("Play Button", "Level 1,Level 15,Next Page Button,Levels Back Button")]
    [InlineData("Play Button,Next Page Button", "Level 16,Level 30,Previous Page Button,Levels Back Button")]
    [InlineData("Shop Button", "Next Gun Button,Shop Play Button,Shop Back Button")]
    [InlineData("Settings Button", "Sound On Button,Music On Button,Sensitivity,Settings Close Button")]
    [InlineData("Rate Button", "Star 1,Star 5,Store Button,Feedback Button,Rating Close Button")]
    [InlineData("Shop Button,Next Gun Button,Buy Button", "No Coins Ok Button,Free Coins Instead Button")]
    [InlineData("Quit Button", "Quit Yes Button,Quit No Button")]
    public void Every_usable_button_of_each_screen_is_reachable_with_the_d_pad(string route, string expected)
    {
        using var f = MenuFixture.Start();
        // The clicks run in order because a later button may sit on a panel that an earlier click
        // opens.
        foreach (var step in route.Split(',', StringSplitOptions.RemoveEmptyEntries)) f.Click(step);
        f.Step(2);
        var all = FocusableNow(f);
        var reached = Reachable(f);
        // Equality works both ways: a usable widget the d-pad misses fails, and so does a stop
        // that is not focusable. Sorting is needed because a HashSet promises no order.
        Assert.Equal(all.OrderBy(n => n), reached.OrderBy(n => n));
        foreach (var name in expected.Split(',')) Assert.Contains(name, reached);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void The_sensitivity_slider_moves_with_left_and_right_and_is_stored()
    {
        using var f = MenuFixture.Start();
        f.Click("Settings Button");
        f.Step(1);
        var slider = f.Object("Sensitivity").GetComponent<Slider>()!;
        float before = slider.Value;
        f.World.UI.Focus(slider);
        f.Tap(Key.PadRight);
        f.Tap(Key.PadRight);
        Assert.True(slider.Value > before);
        // The 4 is a number of decimal places, not a tolerance.
        Assert.Equal(slider.Value, f.Prefs.GetFloat("Sensitivity"), 4);
        f.Tap(Key.PadEast);
        Assert.False(f.Shown("Settings Panel"));
    }
}
