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

    public string Get(int key, int a, int b, Func<int, int, string> make)
    {
        if (key != last)
        {
            last = key;
            text = make(a, b);
        }
        return text;
    }
}
