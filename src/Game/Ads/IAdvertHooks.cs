namespace Vornhal.Game.Ads;

/// <summary>The three advert requests a level makes: at a loss or win, and on pause.</summary>
public interface IAdvertHooks
{
    /// <summary>End of a level from level 4 on.</summary>
    void GameOver();
    /// <summary>End of one of the first three levels.</summary>
    void GameComplete();
    /// <summary>The player paused.</summary>
    void GamePause();
}
