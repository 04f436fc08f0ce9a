/*
 * Lays out text in a fixed order: choose the font size, measure each character, break into lines,
 * then place lines and runs. The steps communicate through layout.Advances, indexed like the
 * text's characters, and layout.Breaks, which holds the line ranges and widths. Both are working
 * buffers that every measuring and breaking pass refills. The best-fit search uses the same passes
 * for its trial sizes, so Build has to run them once more for the chosen size before Place reads
 * them.
 */
namespace Engine.Ui.Typography;

/// <summary>Breaks parsed text into lines, fits it to a rectangle and places styled runs.</summary>
public static class TextLayoutBuilder
{
    /// <summary>
    /// Slack in layout units added to the size limits, so that rounding in summed advances does not
    /// wrap or drop text that fits exactly.
    /// </summary>
    private const float Epsilon = 0.01f;
    private const char Ellipsis = '\u2026';

    /// <summary>Lays <paramref name="text"/> out into <paramref name="layout"/>, replacing what it held.</summary>
    public static void Build(RichText text, IFontMetrics metrics, in TextLayoutSettings settings, TextLayout layout)
    {
        layout.Clear();
        var baseSize = settings.FontSize;
        var size = baseSize;
        if (settings.BestFit)
            size = FindBestFit(text, metrics, settings, layout);
        layout.FontSize = size;
        if (text.Length == 0)
            return;
        // Sizes set by tags shrink or grow with the base size: with base 20 and a fit of 10 the
        // scale is 0.5, and a run tagged 40 comes out at 20. A base of zero or less gives 1 and
        // avoids the division.
        var scale = baseSize > 0f ? size / baseSize : 1f;
        // Needed even after a best-fit search, which leaves the buffers at the last size tried,
        // not necessarily the best one.
        MeasureAdvances(text, metrics, baseSize, scale, layout.Advances);
        BreakLines(text, layout.Advances, settings.Wrapping, settings.Rect.Width, layout.Breaks);
        Place(text, metrics, settings, baseSize, scale, layout);
    }

    /// <summary>
    /// Binary search over whole sizes, relying on smaller sizes fitting wherever a larger one does.
    /// From 10 to 80 it tries 45 first, then continues in 46 to 80 or 10 to 44. If nothing fits,
    /// the smallest size is returned.
    /// </summary>
    private static float FindBestFit(RichText text, IFontMetrics metrics, in TextLayoutSettings settings, TextLayout layout)
    {
        var low = (int)MathF.Ceiling(MathF.Max(1f, settings.MinFontSize));
        // Taking the maximum with low keeps the range from being empty when the maximum size is
        // below the minimum.
        var high = (int)MathF.Floor(MathF.Max(low, settings.MaxFontSize));
        var best = low;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            if (Fits(text, metrics, settings, middle, layout))
            {
                best = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
        return best;
    }

    /// <summary>
    /// Overwrites the layout's advances and breaks with those of the trial size.
    /// </summary>
    private static bool Fits(RichText text, IFontMetrics metrics, in TextLayoutSettings settings, float size, TextLayout layout)
    {
        var scale = settings.FontSize > 0f ? size / settings.FontSize : 1f;
        MeasureAdvances(text, metrics, settings.FontSize, scale, layout.Advances);
        BreakLines(text, layout.Advances, settings.Wrapping, settings.Rect.Width, layout.Breaks);
        var height = 0f;
        foreach (var (start, end, width) in layout.Breaks)
        {
            // Width is tested only without wrapping, because otherwise BreakLines has already
            // broken the lines to the rectangle's width.
            if (!settings.Wrapping && width > settings.Rect.Width + Epsilon)
                return false;
            var (lineHeight, _) = LineMetrics(text, metrics, settings, start, end, settings.FontSize, scale);
            height += lineHeight;
        }
        return height <= settings.Rect.Height + Epsilon;
    }

    private static void MeasureAdvances(RichText text, IFontMetrics metrics, float baseSize, float scale, List<float> advances)
    {
        advances.Clear();
        var characters = text.Characters;
        for (var i = 0; i < characters.Length; i++)
        {
            var style = text.StyleAt(i);
            var c = characters[i];
            // A newline gets a zero entry rather than none, so that advances and characters keep
            // the same indices.
            advances.Add(c == '\n' ? 0f : metrics.GetAdvance(c, (style.Size ?? baseSize) * scale, style.FontStyle));
        }
    }

    /// <summary>Lines as [start, end) with trailing spaces left out; wraps at spaces, or inside a word too long for a line.</summary>
    private static void BreakLines(RichText text, List<float> advances, bool wrapping, float width, List<(int, int, float)> breaks)
    {
        breaks.Clear();
        var characters = text.Characters;
        var lineStart = 0;
        var lastSpace = -1;
        var x = 0f;
        for (var i = 0; i < characters.Length; i++)
        {
            var c = characters[i];
            if (c == '\n')
            {
                // The newline belongs to neither line. "a\n\nb" gives [0, 1), the empty line [2,
                // 2) and [3, 4).
                AddLine(characters, advances, lineStart, i, breaks);
                lineStart = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }
            var advance = advances[i];
            // A space does not cause a wrap; it may run past the edge, and AddLine trims it if the
            // line ends there.
            if (wrapping && c != ' ')
            {
                // Requiring i > lineStart leaves at least one character on each wrapped line, so
                // the loop ends even if the width is smaller than a glyph. It repeats because a
                // word moved to a new line may still be too long.
                while (i > lineStart && x + advance > width + Epsilon)
                {
                    if (lastSpace >= lineStart)
                    {
                        AddLine(characters, advances, lineStart, lastSpace, breaks);
                        lineStart = lastSpace + 1;
                        lastSpace = -1;
                        // Part of the word has already been passed, so its width is carried over.
                        // With advances of 10 and width 45, "ab cde" overflows at 'd'; the line
                        // "ab" is added and x restarts at 10 for the 'c'.
                        x = Sum(advances, lineStart, i);
                    }
                    else
                    {
                        AddLine(characters, advances, lineStart, i, breaks);
                        lineStart = i;
                        x = 0f;
                    }
                }
            }
            if (c == ' ')
                lastSpace = i;
            x += advance;
        }
        // Runs even when nothing is left, so text ending in a newline gets an empty last line.
        AddLine(characters, advances, lineStart, characters.Length, breaks);
    }

    private static void AddLine(ReadOnlySpan<char> characters, List<float> advances, int start, int end, List<(int, int, float)> breaks)
    {
        // Trimming precedes the sum, so trailing spaces do not shift centred or right-aligned
        // lines. Leading spaces stay.
        while (end > start && characters[end - 1] == ' ')
            end--;
        breaks.Add((start, end, Sum(advances, start, end)));
    }

    private static float Sum(List<float> advances, int start, int end)
    {
        var sum = 0f;
        for (var i = start; i < end; i++)
            sum += advances[i];
        return sum;
    }

    /// <summary>
    /// The largest size on the line sets its height and ascent; an empty line takes the base size.
    /// Line spacing scales the height but not the ascent.
    /// </summary>
    private static (float Height, float Ascent) LineMetrics(
        RichText text, IFontMetrics metrics, in TextLayoutSettings settings, int start, int end, float baseSize, float scale)
    {
        var largest = 0f;
        for (var i = start; i < end; i++)
            largest = MathF.Max(largest, text.StyleAt(i).Size ?? baseSize);
        if (end <= start)
            largest = baseSize;
        var size = largest * scale;
        return (metrics.GetLineHeight(size) * settings.LineSpacing, metrics.GetAscent(size));
    }

    private static void Place(RichText text, IFontMetrics metrics, in TextLayoutSettings settings, float baseSize, float scale, TextLayout layout)
    {
        var rect = settings.Rect;
        var clips = settings.Overflow != TextOverflow.Overflow;
        var breaks = layout.Breaks;

        // Counts the lines that fit from the top, stopping at the first that does not. Three lines
        // of 20 in a height of 50 leave two; if even the first is too high, none is shown.
        var visible = breaks.Count;
        var visibleHeight = 0f;
        for (var i = 0; i < breaks.Count; i++)
        {
            var (height, _) = LineMetrics(text, metrics, settings, breaks[i].Start, breaks[i].End, baseSize, scale);
            if (clips && visibleHeight + height > rect.Height + Epsilon)
            {
                visible = i;
                break;
            }
            visibleHeight += height;
        }
        layout.IsTruncated = visible < breaks.Count;
        layout.Height = visibleHeight;

        // Relies on the anchor values running row by row, three to a row: 5 gives column 2 (right)
        // and row 1 (middle).
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + visibleHeight * 0.5f,
            _ => rect.Y + visibleHeight,
        };

        var characters = text.Characters;
        for (var lineIndex = 0; lineIndex < visible; lineIndex++)
        {
            var (start, end, width) = breaks[lineIndex];
            var (height, ascent) = LineMetrics(text, metrics, settings, start, end, baseSize, scale);
            var isLastShown = lineIndex == visible - 1;
            var ellipsis = settings.Overflow == TextOverflow.Ellipsis && isLastShown && layout.IsTruncated;
            var overWidth = clips && !settings.Wrapping && width > rect.Width + Epsilon;
            if (overWidth)
            {
                layout.IsTruncated = true;
                ellipsis |= settings.Overflow == TextOverflow.Ellipsis;
            }
            // Chosen before characters are removed, so the ellipsis takes the style of the line's
            // original last character. An empty line uses the character at its start, and the
            // length check prevents reading past the text.
            var ellipsisStyle = end > start ? text.StyleAt(end - 1) : start < text.Length ? text.StyleAt(start) : TextStyle.Plain;
            var ellipsisSize = (ellipsisStyle.Size ?? baseSize) * scale;
            var ellipsisWidth = ellipsis ? metrics.GetAdvance(Ellipsis, ellipsisSize, ellipsisStyle.FontStyle) : 0f;
            if (overWidth || ellipsis)
            {
                // Drops characters until the rest and the ellipsis fit, possibly down to none.
                // Twelve characters of 10 in a width of 100 with an ellipsis of 10 keep nine;
                // plain clipping keeps ten.
                while (end > start && width + ellipsisWidth > rect.Width + Epsilon)
                {
                    end--;
                    width -= layout.Advances[end];
                }
                // Removes spaces in front of the ellipsis so that it sits directly against the
                // last word.
                while (ellipsis && end > start && characters[end - 1] == ' ')
                {
                    end--;
                    width -= layout.Advances[end];
                }
            }
            var lineWidth = width + ellipsisWidth;
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - lineWidth) * 0.5f,
                _ => rect.XMax - lineWidth,
            };
            // All runs of the line share this baseline, set by the largest size, so mixed sizes
            // line up at the bottom.
            var baseline = top - ascent;
            var firstRun = layout.RunList.Count;
            var runStart = start;
            var pen = x;
            // Goes one step past the last character to flush the final run. The i < end test must
            // come first, since end may lie beyond the text. Comparing indices is enough, as
            // RichText stores equal styles under one index.
            for (var i = start; i <= end; i++)
            {
                if (i < end && (i == runStart || text.StyleIndexAt(i) == text.StyleIndexAt(runStart)))
                    continue;
                // False for an empty line, which gets a TextLine but no text run.
                if (i > runStart)
                {
                    var runWidth = Sum(layout.Advances, runStart, i);
                    var style = text.StyleAt(runStart);
                    var runSize = (style.Size ?? baseSize) * scale;
                    layout.RunList.Add(new TextRun(new string(characters[runStart..i]), pen, baseline, runWidth, runSize,
                        metrics.GetAscent(runSize), style, lineIndex));
                    pen += runWidth;
                }
                runStart = i;
            }
            if (ellipsis)
            {
                layout.RunList.Add(new TextRun(Ellipsis.ToString(), pen, baseline, ellipsisWidth, ellipsisSize,
                    metrics.GetAscent(ellipsisSize), ellipsisStyle, lineIndex));
            }
            // Added after the line's runs, because the run count is the growth of the list since
            // firstRun; FindLinkAt walks that range.
            layout.LineList.Add(new TextLine(top, baseline, height, x, lineWidth, firstRun, layout.RunList.Count - firstRun));
            layout.Width = MathF.Max(layout.Width, lineWidth);
            top -= height;
        }
    }
}
