/*
 * Splits a string into lines held in parallel arrays, where only the first Count entries are
 * current. Update scans the text once, ending a line at a newline or, when wrapping, where the
 * next character would overflow, and Add trims and measures each line. The offsets index the
 * string last given to Update.
 */
namespace Vornhal.Desktop.Ui;

/// <summary>
/// The lines of one label as last measured: rebuilt only when its text, pixel size, width or wrapping
/// changes, so a label that keeps its text costs no measuring and nothing is allocated while it holds.
/// </summary>
internal sealed class TextLayout
{
    string? text;
    UiFont? measuredWith;
    float size = -1f, width = -1f;
    bool wrap;

    public int Count;
    public int[] Start = new int[4];
    public int[] End = new int[4];
    public float[] Width = new float[4];

    public void Update(UiFont font, string value, float sizePx, float maxWidth, bool wrapLines)
    {
        // Text is compared by reference, so an equal string in another object is measured again.
        // Width matters only when wrapping.
        if (ReferenceEquals(value, text) && font == measuredWith && sizePx == size && wrap == wrapLines && (!wrapLines || maxWidth == width)) return;
        text = value;
        measuredWith = font;
        size = sizePx;
        width = maxWidth;
        wrap = wrapLines;
        Count = 0;

        int lineStart = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c == '\n')
            {
                Add(font, value, lineStart, i);
                lineStart = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            float w = font.Advance(font.Glyph(CodepointAt(value, i)), sizePx);
            // A line keeps at least one character, however narrow the width. Spaces may run past
            // the edge, as Add trims them.
            if (wrapLines && c != ' ' && x + w > maxWidth && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    Add(font, value, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    Add(font, value, lineStart, i);
                    lineStart = i;
                }
                lastSpace = -1;
                // The start of a broken word moves down with it: when "ab cd" overflows at d (i =
                // 4), the line starts at 3 and x becomes the width of c.
                x = Measure(font, value, lineStart, i, sizePx);
            }
            if (c == ' ') lastSpace = i;
            x += w;
        }
        // Runs for empty text too, so Count is at least 1, and a final newline gives an empty last
        // line.
        Add(font, value, lineStart, value.Length);
    }

    void Add(UiFont font, string s, int start, int end)
    {
        if (Count == Start.Length)
        {
            Array.Resize(ref Start, Count * 2);
            Array.Resize(ref End, Count * 2);
            Array.Resize(ref Width, Count * 2);
        }
        // Trailing blanks neither show nor count for alignment.
        while (end > start && s[end - 1] == ' ') end--;
        Start[Count] = start;
        End[Count] = end;
        Width[Count] = Measure(font, s, start, end, size);
        Count++;
    }

    static float Measure(UiFont font, string s, int start, int end, float sizePx)
    {
        float x = 0f;
        for (int i = start; i < end; i++)
        {
            if (char.IsLowSurrogate(s[i])) continue;
            x += font.Advance(font.Glyph(CodepointAt(s, i)), sizePx);
        }
        return x;
    }

    public static int CodepointAt(string s, int i)
    {
        char c = s[i];
        // An unpaired surrogate is returned as it is, since ConvertToUtf32 throws on one.
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(c, s[i + 1]);
        return c;
    }
}
