using System.Globalization;
using System.Text;

namespace Vornhal.Engine.Services;

/// <summary>Makes untrusted text safe to put into a single log line.</summary>
internal static class LogText
{
    /// <summary>
    /// Replaces control and invisible formatting characters with \uXXXX escapes (so a line cannot
    /// be split or disguised) and shortens the text to at most <paramref name="maxLength"/> characters.
    /// </summary>
    public static string Printable(string? text, int maxLength = 256)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;

        bool clean = text.Length <= maxLength;
        if (clean)
        {
            foreach (char c in text)
            {
                if (NeedsEscape(c))
                {
                    clean = false;
                    break;
                }
            }
        }
        if (clean)
            return text;

        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= maxLength)
            {
                sb.Append('…');
                break;
            }
            if (NeedsEscape(c))
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c)
        || c is '\u2028' or '\u2029'
        || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;
}
