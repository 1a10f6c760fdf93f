using System.Globalization;

namespace Vornhal.Game.Level;

/// <summary>Keeps the last text made for a value, so labels refreshed every frame allocate only on change.</summary>
internal sealed class TextCache
{
    double last = double.NaN;
    string text = "";

    /// <summary>A number as the labels show it: whole numbers without decimals.</summary>
    public string Number(double value)
    {
        if (value != last)
        {
            last = value;
            text = ((float)value).ToString(CultureInfo.InvariantCulture);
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
            text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        }
        return text;
    }
}
