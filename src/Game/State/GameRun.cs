using Vornhal.Engine;
using Vornhal.Game.Ads;
using Vornhal.Game.Menu;

namespace Vornhal.Game.State;

/// <summary>
/// Storage of the game's class-wide values for one run of the app (see <see cref="RunState"/>): the
/// components keep their names for them, as static members that read and write here.
/// </summary>
public sealed class GameRun
{
    public static GameRun Current => RunState.Current.Get<GameRun>();

    public int CurrentLevel;
    public int GunC;
    public bool IsPressed;
    public bool OnLevelScreen;
    public int Score;
    public bool GameOver;
    public AdsManager? Ads;
    public int LevelToLoad = 1;
    public bool FirstTime;
    public List<int>? NumList;
    public coinsaditionnew? CoinAnimation;
}
