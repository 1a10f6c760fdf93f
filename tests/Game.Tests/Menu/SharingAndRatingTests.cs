/*
 * Checks the rating dialog, the share button and the links that leave the game. Rating tests start
 * a menu with or without a stored rating, and Open shows the dialog while collecting every value
 * its listeners hear. Outgoing addresses and share requests are read back from recorders in the
 * host and the app, so the tests compare exactly what would have been opened.
 */
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Menu;

public class SharingAndRatingTests
{
    /// <summary>
    /// With null the rating key is left unset, which stands for a player who has never rated.
    /// </summary>
    static MenuFixture WithRating(int? stored) =>
        MenuFixture.Start(p => { SavedState.InitialiseFirstRun(p); if (stored is int s) p.SetInt("rating-stars", s); });

    /// <summary>Opens the dialog as the Rate button does, hearing what its start tells the listeners.</summary>
    static (RatingBar bar, List<int> heard) Open(MenuFixture f)
    {
        var bar = f.World.FindFirst<RatingBar>() ?? f.Object("Rating Card").GetComponent<RatingBar>()!;
        var heard = new List<int>();
        // The listener is added before the click because opening the dialog already reports the
        // stored rating.
        bar.onRatingSet!.AddListener(heard.Add);
        f.Click("Rate Button");
        f.Step(1);
        return (bar, heard);
    }

    static bool[] Filled(RatingBar bar) => bar.stars.Select(s => s!.Enabled).ToArray();

    [Fact]
    public void AFirstOpeningFillsNoStarAndTellsTheListenersZero()
    {
        using var f = WithRating(null);
        var (bar, heard) = Open(f);
        Assert.True(f.Shown("Rating Dialog"));
        Assert.Equal(new[] { false, false, false, false, false }, Filled(bar));
        Assert.Equal(new[] { 0 }, heard);
    }

    [Fact]
    public void AStoredRatingFillsItsStarsAndLeavesTheOthersAsTheSceneHasThem()
    {
        using var f = WithRating(2);
        var bar = f.Object("Rating Card").GetComponent<RatingBar>()!;
        // The fifth star is lit beforehand to show that opening lights only the first two and does
        // not clear the rest.
        bar.stars[4]!.Enabled = true;
        var (_, heard) = Open(f);
        Assert.Equal(new[] { true, true, false, false, true }, Filled(bar));
        Assert.Equal(new[] { 2 }, heard);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    public void TappingAStarFillsUpToItStoresTheCountAndTellsTheListeners(int index, int stars)
    {
        // Starting from five lit stars shows that a tap also clears those beyond it: index 2
        // leaves three lit and two dark.
        using var f = WithRating(5);
        var (bar, heard) = Open(f);
        f.Click("Star " + (index + 1));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i <= index).ToArray(), Filled(bar));
        Assert.Equal(stars, f.Prefs.GetInt("rating-stars"));
        Assert.Equal(stars, bar.curRating);
        // The listeners hear the opening value and then the tap, even when both are 5.
        Assert.Equal(new[] { 5, stars }, heard);
    }

    [Fact]
    public void TheDialogsButtonsOpenTheStorePageAndAnEmptyFeedbackMailAndClose()
    {
        using var f = WithRating(null);
        Open(f);
        f.Click("Store Button");
        f.Click("Feedback Button");
        Assert.Equal(new[] { GameLinks.StorePage, "mailto:" + GameLinks.FeedbackMail + "?subject=Vornhal&body=" }, f.Host.UrlOpener.Opened);
        f.Click("Rating Close Button");
        Assert.False(f.Shown("Rating Dialog"));
    }

    [Fact]
    public void MailTextCannotAddFieldsToTheAddress()
    {
        using var f = WithRating(null);
        var (bar, _) = Open(f);
        bar.sendEmail("feedback@vornhal.example", "Hi & bye", "a&cc=x@evil.example");
        // In a mailto address "&" and "=" separate fields, so they are escaped to %26 and %3D and
        // the "cc=" stays part of the body text.
        Assert.Equal("mailto:feedback@vornhal.example?subject=Hi%20%26%20bye&body=a%26cc%3Dx%40evil.example", f.Host.UrlOpener.Opened.Single());
    }

    [Fact]
    public void ShareOpensTheChooserAtTheEndOfTheFrameWithTheStorePage()
    {
        using var f = WithRating(null);
        var sheet = (RecordingShareSheet)f.World.App.ShareSheet;
        f.Click("Share Button");
        // No step follows the click, so the request must already be recorded when Click returns.
        Assert.Equal(new[] { new ShareRequest("text/plain", "Vornhal", GameLinks.StorePage, "Share Via") }, sheet.Shown);
    }

    [Theory]
    [InlineData("https://vornhal.example/news", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void LinksOpenOnlyWebAddresses(string address, bool opened)
    {
        using var f = WithRating(null);
        f.Menu.link(address);
        // A refused address must not reach the opener at all.
        Assert.Equal(opened, f.Host.UrlOpener.Opened.Contains(address));
    }
}
