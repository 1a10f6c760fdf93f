namespace Vornhal.Game.Menu;

/// <summary>The game's outward addresses: where sharing and rating send the player.</summary>
public static class GameLinks
{
    /// <summary>The game's title as used in share and mail subjects.</summary>
    public const string Title = "Vornhal";
    /// <summary>The game's store page.</summary>
    public const string StorePage = "https://vornhal.example/store";
    /// <summary>Where feedback mail goes.</summary>
    public const string FeedbackMail = "feedback@vornhal.example";
}
