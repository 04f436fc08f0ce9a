using System.Numerics;

namespace Engine.Ui.Typography;

/// <summary>Text broken into lines and styled runs, ready to draw and to hit-test.</summary>
/// <remarks>Positions are local units relative to the element's pivot, y up. Draw each run's text at
/// (<see cref="TextRun.X"/>, <see cref="TextRun.Top"/>) through the element's local-to-screen matrix.</remarks>
public sealed class TextLayout
{
    internal readonly List<TextLine> LineList = new();
    internal readonly List<TextRun> RunList = new();
    internal readonly List<float> Advances = new();
    internal readonly List<(int Start, int End, float Width)> Breaks = new();

    public IReadOnlyList<TextLine> Lines => LineList;

    public IReadOnlyList<TextRun> Runs => RunList;

    /// <summary>The base font size used (the element's size, or the best-fit result).</summary>
    public float FontSize { get; internal set; }

    /// <summary>Some text was dropped to fit the rectangle.</summary>
    public bool IsTruncated { get; internal set; }

    /// <summary>The widest shown line.</summary>
    public float Width { get; internal set; }

    /// <summary>The height of the shown lines.</summary>
    public float Height { get; internal set; }

    /// <summary>The identifier of the link whose text covers <paramref name="localPoint"/>, or null.</summary>
    public string? FindLinkAt(Vector2 localPoint)
    {
        foreach (var line in LineList)
        {
            if (localPoint.Y > line.Top || localPoint.Y < line.Bottom)
                continue;
            for (var i = line.FirstRun; i < line.FirstRun + line.RunCount; i++)
            {
                var run = RunList[i];
                if (run.LinkId is not null && localPoint.X >= run.X && localPoint.X <= run.X + run.Width)
                    return run.LinkId;
            }
        }
        return null;
    }

    internal void Clear()
    {
        LineList.Clear();
        RunList.Clear();
        IsTruncated = false;
        Width = Height = 0f;
    }
}
