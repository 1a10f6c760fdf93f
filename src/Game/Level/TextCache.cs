using System.Globalization;

namespace Vornhal.Game.Level;

/// <summary>Keeps the last text made for a value, so labels refreshed every frame allocate only on change.</summary>
internal sealed class TextCache
{
    const int ClockMinutes = 10;
    // Every level's clock runs under ten minutes: its texts are made once for the whole run, not once a second.
    static readonly string[] ClockTexts = MakeClockTexts();
    /// <summary>Whole numbers below this (ammunition, enemies left, a level's score) have their texts made once for the run.</summary>
    public const int WholeTexts = 10000;
    static readonly string[] Wholes = MakeWholeTexts();

    // Made when the first cache is, while the level builds, not in the frame that first shows a number.
    static TextCache() { }

    double last = double.NaN;
    string text = "";

    /// <summary>A number as the labels show it: whole numbers without decimals.</summary>
    public string Number(double value)
    {
        if (value != last)
        {
            last = value;
            float shown = (float)value;
            text = !float.IsNegative(shown) && shown < WholeTexts && shown == MathF.Floor(shown)
                ? Wholes[(int)shown]
                : shown.ToString(CultureInfo.InvariantCulture);
        }
        return text;
    }

    /// <summary>Minutes and seconds as the timer shows them, "{0:00}:{1:00}".</summary>
    public string Clock(int minutes, int seconds)
    {
        double key = minutes * 100.0 + seconds;
        if (key != last)
        {
            last = key;
            text = minutes is >= 0 and < ClockMinutes && seconds is >= 0 and < 60
                ? ClockTexts[minutes * 60 + seconds]
                : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        }
        return text;
    }

    static string[] MakeWholeTexts()
    {
        var texts = new string[WholeTexts];
        for (int i = 0; i < texts.Length; i++) texts[i] = ((float)i).ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    static string[] MakeClockTexts()
    {
        var texts = new string[ClockMinutes * 60];
        for (int i = 0; i < texts.Length; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", i / 60, i % 60);
        return texts;
    }
}
