using System.Numerics;
using Engine.Scenes;
using Engine.Ui.Layout;

namespace Engine.Ui;

/// <summary>
/// The root of a tree of layout rectangles that is drawn and hit-tested as one layer, in <see cref="SortingOrder"/>.
/// </summary>
/// <remarks>
/// A root canvas (one without a canvas above it) covers the screen: it places its node at the screen centre and
/// scales it by <see cref="ScaleFactor"/>, so world space under it is screen space (pixels, origin lower left) and
/// its rectangle is the screen measured in layout units (1080 × 1920 on a screen of the reference size). Keep root
/// canvases at the scene root or under unscaled, unrotated nodes. The canvas follows the screen size whenever its
/// layout is read and at least once a frame (in the input phase); code that writes node positions directly right
/// after a resize, in the same frame, should read the canvas's rectangle first.
/// <para>
/// A canvas nested in another draws with its parent's order unless <see cref="OverrideSorting"/> is set, in which
/// case it draws (and takes pointer events) as its own layer with its own <see cref="SortingOrder"/>. Disabling a
/// canvas hides everything under it.
/// </para>
/// </remarks>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private bool _overrideSorting;
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight;
    private float _pixelScaleFactor = 1f;
    private float _scaleFactor = 1f;
    private int _settingsVersion;
    private int _drivenSettings = -1;
    private int _drivenWidth;
    private int _drivenHeight;
    private int _drivenNodeVersion = -1;
    private RectTransform? _rectTransform;
    private CanvasRegistry? _registry;

    /// <summary>Drawing order among layers: higher draws later, on top, and is hit first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>For a nested canvas: draw as a layer of its own with its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>The order this canvas's elements draw at: its own for a root or overriding canvas, else its parent layer's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (_overrideSorting || ParentCanvas is not { } parent)
                return _sortingOrder;
            return parent.EffectiveSortingOrder;
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set => SetSetting(ref _scaleMode, value);
    }

    /// <summary>The layout size the user interface is designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            SetSetting(ref _referenceResolution, value);
        }
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends them (geometrically).</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => SetSetting(ref _matchWidthOrHeight, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The scale used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float PixelScaleFactor
    {
        get => _pixelScaleFactor;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor must be positive.");
            SetSetting(ref _pixelScaleFactor, value);
        }
    }

    /// <summary>Screen pixels per layout unit, as applied to the root canvas now.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            root.RectTransform.Sync();
            return root._scaleFactor;
        }
    }

    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetOrAddComponent<RectTransform>();

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => Node.Parent?.SceneObject.GetComponentInParent<Canvas>();

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var canvas = this;
            while (canvas.ParentCanvas is { } parent)
                canvas = parent;
            return canvas;
        }
    }

    /// <summary>The scale for a screen of the given size under the current settings.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize)
            return _pixelScaleFactor;
        var logWidth = MathF.Log2(screenWidth / _referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
    }

    protected override void Awake() => RectTransform.Sync();

    protected override void OnEnable()
    {
        RectTransform.Sync();
        _registry = CanvasRegistry.For(SceneObject.Scene.Host);
        _registry.Register(this);
    }

    protected override void OnDisable() => _registry?.Unregister(this);

    /// <summary>Makes the root rectangle cover the screen; called by the rectangle when it brings itself up to date.</summary>
    internal void DriveRootLayout(RectTransform rectTransform)
    {
        var screen = SceneObject.Scene.Host.Screen;
        if (screen.Width == _drivenWidth && screen.Height == _drivenHeight && _settingsVersion == _drivenSettings &&
            Node.Version == _drivenNodeVersion)
            return;
        var scale = ComputeScaleFactor(screen.Width, screen.Height);
        _scaleFactor = scale;
        rectTransform.SetDrivenLayout(new Vector2(screen.Width / scale, screen.Height / scale));
        Node.Position = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        Node.Rotation = Quaternion.Identity;
        Node.LocalScale = new Vector3(scale, scale, 1f);
        _ = Node.LocalToWorldMatrix;
        _drivenNodeVersion = Node.Version;
        _drivenWidth = screen.Width;
        _drivenHeight = screen.Height;
        _drivenSettings = _settingsVersion;
    }

    private void SetSetting<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _settingsVersion++;
    }
}
