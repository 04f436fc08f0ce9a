using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Ui.Layout;

namespace Engine.Ui.Elements;

/// <summary>The base of every drawn element: a colour, a layout rectangle, pointer-hit and mask flags, and a mesh.</summary>
/// <remarks>
/// Colour, alpha and tint are plain settable properties (tweens drive them). The drawn colour is
/// <see cref="Color"/> × <see cref="TintColor"/> with the alpha of the canvas groups above multiplied in.
/// <see cref="GetMesh"/> rebuilds only when the element, its layout or its pose changed. Main thread only.
/// </remarks>
public abstract class Graphic : Behaviour
{
    private readonly UiMesh _mesh = new();
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private float _inheritedAlpha = 1f;
    private RectTransform? _rectTransform;
    private int _visualVersion;
    private int _meshVisualVersion = -1;
    private int _meshLayoutVersion = -1;
    private int _meshNodeVersion = -1;

    /// <summary>The element's own colour.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The alpha of <see cref="Color"/>, for fades.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color with { A = value };
    }

    /// <summary>A colour multiplied in on top of <see cref="Color"/>; buttons use it for their state feedback.</summary>
    public Color TintColor
    {
        get => _tint;
        set
        {
            if (_tint == value)
                return;
            _tint = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The colour the element is drawn in now.</summary>
    public Color DrawColor
    {
        get
        {
            var color = _color * _tint;
            return color with { A = color.A * _inheritedAlpha };
        }
    }

    /// <summary>The product of the alphas of the canvas groups above, as of the last draw-list walk.</summary>
    protected float InheritedAlpha => _inheritedAlpha;

    /// <summary>Whether pointer events can hit this element; a hit element blocks everything drawn under it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether the rectangular masks above clip this element.</summary>
    public bool Maskable { get; set; } = true;

    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetOrAddComponent<RectTransform>();

    /// <summary>The nearest canvas above (or on) this element's object.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Bumped by every change that alters how the element looks.</summary>
    public int VisualVersion => _visualVersion;

    /// <summary>The texture the mesh samples.</summary>
    public virtual UiTexture MainTexture => UiTexture.None;

    /// <summary>The triangles to draw, in screen pixels, counter-clockwise, coloured with <see cref="DrawColor"/>.</summary>
    public UiMesh GetMesh()
    {
        var rectTransform = RectTransform;
        var matrix = rectTransform.LocalToScreenMatrix;
        var layoutVersion = rectTransform.LayoutVersion;
        var nodeVersion = Node.Version;
        if (_meshVisualVersion == _visualVersion && _meshLayoutVersion == layoutVersion && _meshNodeVersion == nodeVersion)
            return _mesh;
        _meshVisualVersion = _visualVersion;
        _meshLayoutVersion = layoutVersion;
        _meshNodeVersion = nodeVersion;
        _mesh.Clear();
        PopulateMesh(_mesh, rectTransform.Rect, DrawColor);
        _mesh.TransformAndWind(matrix);
        return _mesh;
    }

    /// <summary>Whether a screen point hits this element (before masks and groups are considered).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Fills <paramref name="mesh"/> in local units relative to the pivot; it is mapped to the screen afterwards.</summary>
    protected abstract void PopulateMesh(UiMesh mesh, Rect rect, Color color);

    /// <summary>Marks the mesh for a rebuild.</summary>
    protected void SetVerticesDirty() => _visualVersion++;

    protected override void Awake() => _ = RectTransform;

    /// <summary>The alpha of the canvas groups above, set by the canvas registry when it walks the tree.</summary>
    internal void SetInheritedAlpha(float alpha)
    {
        if (_inheritedAlpha == alpha)
            return;
        _inheritedAlpha = alpha;
        SetVerticesDirty();
    }
}
