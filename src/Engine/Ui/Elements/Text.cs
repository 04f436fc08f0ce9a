using System.Numerics;
using Engine.Mathematics;
using Engine.Ui.Layout;
using Engine.Ui.Typography;

namespace Engine.Ui.Elements;

/// <summary>A text element: a string with optional rich-text markup laid out in its rectangle.</summary>
/// <remarks>
/// Renderers draw <see cref="GetLayout"/>'s runs (it has no mesh): each run's text at its top-left corner, at its
/// font size, mapped through <see cref="RectTransform.LocalToScreenMatrix"/>, in <see cref="GetRunColor"/>. The
/// layout is rebuilt only when the text, its settings, the font or the rectangle's size change; colour changes do
/// not relayout. Markup: see <see cref="RichTextParser"/>.
/// </remarks>
public sealed class Text : Graphic
{
    private readonly RichText _parsed = new();
    private readonly TextLayout _layout = new();
    private string _value = string.Empty;
    private float _fontSize = 36f;
    private IFontMetrics? _font;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrapping = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private bool _bestFit;
    private float _minFontSize = 10f;
    private float _maxFontSize = 80f;
    private bool _richText = true;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1f;
    private int _textVersion;
    private int _parsedVersion = -1;
    private int _layoutTextVersion = -1;
    private Vector2 _layoutSize = new(float.NaN);
    private IFontMetrics? _layoutFont;
    private Color _outlineColor = Color.Black;
    private float _outlineWidth;
    private Color _shadowColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _shadowOffset;

    /// <summary>The text, with markup when <see cref="RichText"/> is on.</summary>
    public string Value
    {
        get => _value;
        set => SetText(ref _value, value ?? string.Empty);
    }

    /// <summary>Font size in layout units (the size at which the tallest glyphs reach about 0.93 of it above the baseline).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => SetText(ref _fontSize, MathF.Max(0f, value));
    }

    /// <summary>The metrics to lay out with; null uses <see cref="UiFonts.Default"/>.</summary>
    public IFontMetrics? Font
    {
        get => _font;
        set => SetText(ref _font, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => SetText(ref _alignment, value);
    }

    /// <summary>Break lines that are wider than the rectangle (at spaces, or inside a word too long for a line).</summary>
    public bool Wrapping
    {
        get => _wrapping;
        set => SetText(ref _wrapping, value);
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set => SetText(ref _overflow, value);
    }

    /// <summary>Use the largest whole size from <see cref="MinFontSize"/> to <see cref="MaxFontSize"/> at which the text fits.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => SetText(ref _bestFit, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => SetText(ref _minFontSize, value);
    }

    public float MaxFontSize
    {
        get => _maxFontSize;
        set => SetText(ref _maxFontSize, value);
    }

    /// <summary>Read markup tags (true) or show the text exactly as written (false).</summary>
    public bool RichText
    {
        get => _richText;
        set => SetText(ref _richText, value);
    }

    /// <summary>The style of the whole text (bold, italic); markup tags add to it.</summary>
    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => SetText(ref _fontStyle, value);
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetText(ref _lineSpacing, value);
    }

    /// <summary>The colour of the outline drawn around every glyph when <see cref="OutlineWidth"/> is above zero.</summary>
    /// <remarks>Its alpha is multiplied by the element's alpha and its canvas groups', like the text's own colour.</remarks>
    public Color OutlineColor
    {
        get => _outlineColor;
        set => SetLook(ref _outlineColor, value);
    }

    /// <summary>How far the outline reaches out from the glyphs, in layout units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => SetLook(ref _outlineWidth, float.IsFinite(value) ? MathF.Max(0f, value) : 0f);
    }

    /// <summary>The colour of the drop shadow drawn under the text when <see cref="ShadowOffset"/> is not zero.</summary>
    public Color ShadowColor
    {
        get => _shadowColor;
        set => SetLook(ref _shadowColor, value);
    }

    /// <summary>Where the drop shadow sits relative to the text, in layout units (y up: a negative y drops it below).</summary>
    public Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set => SetLook(ref _shadowOffset, value);
    }

    public bool HasOutline => _outlineWidth > 0f && _outlineColor.A > 0f;

    public bool HasShadow => _shadowOffset != Vector2.Zero && _shadowColor.A > 0f;

    /// <summary>The colour an effect (outline or shadow) of this text is drawn in, with the element's and its groups' alpha.</summary>
    public Color GetEffectColor(Color effect)
    {
        var color = effect * TintColor;
        return color with { A = color.A * Color.A * InheritedAlpha };
    }

    /// <summary>The outline's passes: the glyphs are drawn once at each of these offsets (in layout units) under the fill.</summary>
    /// <remarks>Eight directions around the glyph, so a width up to about a sixth of the stroke looks solid.</remarks>
    public int GetOutlineOffsets(Span<Vector2> offsets)
    {
        if (!HasOutline)
            return 0;
        var count = Math.Min(offsets.Length, OutlineDirections.Length);
        for (var i = 0; i < count; i++)
            offsets[i] = OutlineDirections[i] * _outlineWidth;
        return count;
    }

    /// <summary>How many offsets <see cref="GetOutlineOffsets"/> writes at most.</summary>
    public static int MaxOutlinePasses => OutlineDirections.Length;

    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(0.7071f, 0.7071f), new(0f, 1f), new(-0.7071f, 0.7071f),
        new(-1f, 0f), new(-0.7071f, -0.7071f), new(0f, -1f), new(0.7071f, -0.7071f),
    ];

    /// <summary>The shown characters without markup.</summary>
    public string PlainText => Parsed().PlainText;

    /// <summary>The width the text takes without wrapping.</summary>
    public float PreferredWidth => Measure(new Rect(0f, 0f, float.MaxValue, float.MaxValue), false).Width;

    /// <summary>The height the text takes when wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var width = RectTransform.Rect.Width;
            return Measure(new Rect(0f, 0f, width, float.MaxValue), _wrapping).Height;
        }
    }

    /// <summary>The current layout; rebuilt first when something it depends on changed.</summary>
    public TextLayout GetLayout()
    {
        var rect = RectTransform.Rect;
        var font = _font ?? UiFonts.Default;
        if (_layoutTextVersion == _textVersion && _layoutSize == rect.Size && ReferenceEquals(_layoutFont, font))
            return _layout;
        _layoutTextVersion = _textVersion;
        _layoutSize = rect.Size;
        _layoutFont = font;
        TextLayoutBuilder.Build(Parsed(), font, Settings(rect), _layout);
        return _layout;
    }

    /// <summary>The colour to draw a run in: its tag colour (faded with the element's alpha) or the element's,
    /// with the tint and the canvas groups' alpha applied.</summary>
    public Color GetRunColor(in TextRun run)
    {
        if (run.Style.Color is not { } tag)
            return DrawColor;
        var color = tag * TintColor;
        return color with { A = color.A * Color.A * InheritedAlpha };
    }

    /// <summary>The identifier of the link under a screen point (pixels, origin lower left), or null.</summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        var layout = GetLayout();
        return RectTransform.TryScreenToLocal(screenPoint, out var local) ? layout.FindLinkAt(local) : null;
    }

    protected override void PopulateMesh(UiMesh mesh, Rect rect, Color color)
    {
    }

    private RichText Parsed()
    {
        if (_parsedVersion != _textVersion)
        {
            _parsedVersion = _textVersion;
            RichTextParser.Parse(_value, _richText, _parsed, _fontStyle);
        }
        return _parsed;
    }

    private TextLayoutSettings Settings(Rect rect) => new(
        _fontSize, rect, _alignment, _wrapping, _overflow, _lineSpacing, _bestFit, _minFontSize, _maxFontSize);

    private TextLayout Measure(Rect rect, bool wrapping)
    {
        var layout = new TextLayout();
        var settings = Settings(rect) with { Wrapping = wrapping, Overflow = TextOverflow.Overflow, BestFit = false };
        TextLayoutBuilder.Build(Parsed(), _font ?? UiFonts.Default, settings, layout);
        return layout;
    }

    private void SetLook<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }

    private void SetText<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _textVersion++;
        SetVerticesDirty();
    }
}
