namespace Vornhal.Game.State;

/// <summary>Every key the game keeps in the preferences store, exactly as stored.</summary>
public static class PrefKeys
{
    /// <summary>int: highest unlocked level (1 to 31).</summary>
    public const string Level = "level";
    /// <summary>text "true"/"false": gun n owned (BGun1 to BGun5).</summary>
    public const string BGun1 = "BGun1", BGun2 = "BGun2", BGun3 = "BGun3", BGun4 = "BGun4", BGun5 = "BGun5";
    public const string MusicOn = "MusicOn";
    public const string SoundOn = "SoundOn";
    /// <summary>int: gun last confirmed in the shop.</summary>
    public const string Gun = "Gun";
    /// <summary>float: the menu's sensitivity slider.</summary>
    public const string Sensitivity = "Sensitivity";
    /// <summary>int: coin balance.</summary>
    public const string TotCoin = "TotCoin";
    /// <summary>text: "" until the first-run initialisation has run.</summary>
    public const string FirstTime = "FirstTime";
    /// <summary>int: game-over counter, 0 to 2.</summary>
    public const string Drop1 = "drop1";
    /// <summary>int: 1 once the opening zoom has been shown.</summary>
    public const string ZoomCam = "zoomcam";
    /// <summary>int: stars given in the rating panel, 0 = never rated.</summary>
    public const string RatingStars = "rating-stars";

    /// <summary>What the player earned or bought: written at the end of the frame it changes in, so a kill loses none of it.</summary>
    public static readonly string[] Progress = [TotCoin, Level, BGun1, BGun2, BGun3, BGun4, BGun5, RatingStars];

    public const string True = "true";
    public const string False = "false";

    /// <summary>Key of gun <paramref name="n"/>'s ownership flag (1 to 5).</summary>
    public static string GunOwned(int n) => "BGun" + n;
}
