using System.Numerics;
using Engine.Desktop.Drawing;
using Engine.Desktop.Text;
using Engine.Ui;
using Engine.Ui.Typography;
using Raylib_cs;

namespace Engine.Desktop.Ui;

using TextElement = Engine.Ui.Elements.Text;

/// <summary>Draws a text element's laid-out runs glyph by glyph, through the element's local-to-screen matrix.</summary>
/// <remarks>
/// The pen moves by the advances of the metrics the text was laid out with, so every glyph lands where the layout
/// (wrapping, alignment, link areas) put it, whatever atlas size is drawn from. The atlas is picked for the run's
/// size in screen pixels; glyph quads are scaled, rotated and, for a synthetic italic, slanted in local units. Runs
/// that are not rotated start on a whole pixel. Allocates nothing.
/// </remarks>
internal sealed class UiTextPainter(Typeface typeface)
{
    private RoundClip? _round;

    public Typeface Typeface { get; } = typeface;

    /// <summary>Glyph quads drawn since the last <see cref="ResetCount"/>.</summary>
    public int Glyphs { get; private set; }

    public void ResetCount() => Glyphs = 0;

    /// <param name="clip">The mask's scissor rectangle in window pixels: glyphs wholly outside it are not sent at all.</param>
    /// <param name="round">A round mask's shape in screen pixels: glyphs whose centre is outside it are left out.</param>
    public void Draw(TextElement text, int windowHeight, PixelRect? clip = null, RoundClip? round = null)
    {
        _round = round;
        var layout = text.GetLayout();
        var runs = layout.Runs;
        if (runs.Count == 0)
            return;
        var metrics = text.Font ?? UiFonts.Default;
        var typeface = metrics as Typeface ?? Typeface;
        var m = text.RectTransform.LocalToScreenMatrix;
        var frame = new GlyphFrame(new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22), new Vector2(m.M41, m.M42), windowHeight);
        var pixelsPerUnit = frame.Y.Length();
        if (!(pixelsPerUnit > 1e-4f) || !float.IsFinite(pixelsPerUnit))
            return;
        if (text.HasShadow)
            DrawRuns(text, typeface, metrics, frame.Shifted(text.ShadowOffset), pixelsPerUnit, text.GetEffectColor(text.ShadowColor), clip);
        if (text.HasOutline)
        {
            Span<Vector2> offsets = stackalloc Vector2[TextElement.MaxOutlinePasses];
            var count = text.GetOutlineOffsets(offsets);
            var outline = text.GetEffectColor(text.OutlineColor);
            for (var i = 0; i < count; i++)
                DrawRuns(text, typeface, metrics, frame.Shifted(offsets[i]), pixelsPerUnit, outline, clip);
        }
        DrawRuns(text, typeface, metrics, frame, pixelsPerUnit, null, clip);
    }

    /// <param name="effectColor">One colour for every run (an outline or shadow pass), or null for the runs' own colours.</param>
    private void DrawRuns(TextElement text, Typeface typeface, IFontMetrics metrics, in GlyphFrame frame, float pixelsPerUnit,
        Engine.Mathematics.Color? effectColor, PixelRect? clip)
    {
        var runs = text.GetLayout().Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var color = effectColor ?? text.GetRunColor(run);
            if (color.A <= 0f || run.FontSize <= 0f)
                continue;
            var face = typeface.FaceFor(run.Style.FontStyle);
            var atlas = face.Library.AtlasFor(run.FontSize * face.RaylibSizePerEm * pixelsPerUnit);
            DrawRun(run, face, atlas, metrics, color.ToRaylib(), frame, clip);
        }
    }

    private unsafe void DrawRun(in TextRun run, FontFace face, GlyphAtlas atlas, IFontMetrics metrics, Raylib_cs.Color color, in GlyphFrame frame,
        PixelRect? clip)
    {
        var font = atlas.Font;
        var k = run.FontSize * face.RaylibSizePerEm / atlas.PixelSize;
        var ascent = face.AscentEm * run.FontSize;
        var top = run.Baseline + ascent;
        var slant = face.SyntheticItalic ? FontFace.SyntheticSlant : 0f;
        var origin = frame.ToWindow(new Vector2(run.X, top));
        var shift = frame.AxisAligned ? new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y)) - origin : Vector2.Zero;
        var passes = face.SyntheticBold ? 2 : 1;
        var boldStep = frame.WindowRight;
        var textureWidth = (float)font.Texture.Width;
        var textureHeight = (float)font.Texture.Height;
        var pad = font.GlyphPadding;
        var characters = run.Text;

        RlBatch.Begin(DrawMode.Quads, font.Texture.Id, characters.Length * 4 * passes);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var pen = run.X;
        foreach (var c in characters)
        {
            var codepoint = FontFace.DrawnCodepoint(c);
            if (codepoint > ' ')
            {
                var index = atlas.GlyphFor(codepoint);
                var rec = font.Recs[index];
                var glyph = font.Glyphs[index];
                var x0 = pen + (glyph.OffsetX - pad) * k;
                var y0 = (glyph.OffsetY - pad) * k;
                var w = (rec.Width + 2f * pad) * k;
                var h = (rec.Height + 2f * pad) * k;
                if (w > 0f && h > 0f)
                {
                    var u0 = (rec.X - pad) / textureWidth;
                    var v0 = (rec.Y - pad) / textureHeight;
                    var u1 = (rec.X + rec.Width + pad) / textureWidth;
                    var v1 = (rec.Y + rec.Height + pad) / textureHeight;
                    // Glyph-box rows run down from the top; a slanted face leans right above its baseline.
                    var topLean = slant * (ascent - y0);
                    var bottomLean = slant * (ascent - y0 - h);
                    var topLeft = frame.ToWindow(new Vector2(x0 + topLean, top - y0)) + shift;
                    var bottomLeft = frame.ToWindow(new Vector2(x0 + bottomLean, top - y0 - h)) + shift;
                    var bottomRight = frame.ToWindow(new Vector2(x0 + w + bottomLean, top - y0 - h)) + shift;
                    var topRight = frame.ToWindow(new Vector2(x0 + w + topLean, top - y0)) + shift;
                    if ((clip is { } area && Outside(area, topLeft, bottomLeft, bottomRight, topRight)) ||
                        (_round is { } shape && !shape.Contains(ScreenCentre(topLeft, bottomRight, frame.WindowHeight))))
                    {
                        pen += metrics.GetAdvance(c, run.FontSize, run.Style.FontStyle);
                        continue;
                    }
                    for (var pass = 0; pass < passes; pass++)
                    {
                        var step = boldStep * pass;
                        if (frame.Mirrored)
                        {
                            Corner(topLeft + step, u0, v0);
                            Corner(topRight + step, u1, v0);
                            Corner(bottomRight + step, u1, v1);
                            Corner(bottomLeft + step, u0, v1);
                        }
                        else
                        {
                            Corner(topLeft + step, u0, v0);
                            Corner(bottomLeft + step, u0, v1);
                            Corner(bottomRight + step, u1, v1);
                            Corner(topRight + step, u1, v0);
                        }
                    }
                    Glyphs += passes;
                }
            }
            pen += metrics.GetAdvance(c, run.FontSize, run.Style.FontStyle);
        }
        RlBatch.End();
    }

    private static bool Outside(PixelRect area, Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) < area.X ||
        MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) > area.Right ||
        MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) < area.Y ||
        MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) > area.Bottom;

    private static Vector2 ScreenCentre(Vector2 windowA, Vector2 windowB, int windowHeight)
    {
        var centre = (windowA + windowB) * 0.5f;
        return new Vector2(centre.X, windowHeight - centre.Y);
    }

    private static void Corner(Vector2 window, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(window.X, window.Y);
    }

    /// <summary>An element's local axes in screen pixels, and the flip into the window's rows.</summary>
    private readonly struct GlyphFrame(Vector2 x, Vector2 y, Vector2 origin, int windowHeight)
    {
        public Vector2 X { get; } = x;

        public Vector2 Y { get; } = y;

        public int WindowHeight => windowHeight;

        public bool AxisAligned => MathF.Abs(X.Y) < 1e-4f && MathF.Abs(Y.X) < 1e-4f;

        /// <summary>A mirroring transform reverses the corners' turning order, which would cull the quads.</summary>
        public bool Mirrored => X.X * Y.Y - X.Y * Y.X < 0f;

        /// <summary>One window pixel along the text's rightward direction (for the synthetic bold's second pass).</summary>
        public Vector2 WindowRight
        {
            get
            {
                var right = X.LengthSquared() > 0f ? Vector2.Normalize(X) : Vector2.UnitX;
                return new Vector2(right.X, -right.Y);
            }
        }

        /// <summary>The same axes with the origin moved by <paramref name="local"/> layout units.</summary>
        public GlyphFrame Shifted(Vector2 local) => new(X, Y, origin + local.X * X + local.Y * Y, windowHeight);

        public Vector2 ToWindow(Vector2 local)
        {
            var screen = origin + local.X * X + local.Y * Y;
            return new Vector2(screen.X, windowHeight - screen.Y);
        }
    }
}
