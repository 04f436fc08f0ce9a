using System.Numerics;
using Engine.Mathematics;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;

namespace Engine.Ui.Elements;

/// <summary>A coloured rectangle, optionally showing a procedural sprite: stretched, nine-sliced or partly filled.</summary>
/// <remarks>
/// Without a sprite the image is a plain rectangle in its colour. <see cref="FillAmount"/> is a plain settable
/// property for tweens; it shapes the mesh only when <see cref="Type"/> is <see cref="ImageType.Filled"/>. Pointer
/// hits use the whole rectangle, whatever the fill.
/// </remarks>
public sealed class Image : Graphic
{
    private ProceduralSprite? _sprite;
    private ImageType _type;
    private bool _preserveAspect;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private FillOrigin _fillOrigin = FillOrigin.Left;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private float _pixelsPerUnitMultiplier = 1f;

    /// <summary>The picture, or null for a plain rectangle.</summary>
    public ProceduralSprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    /// <summary>Fit the sprite inside the rectangle keeping its aspect ratio (simple and filled images), placed by the pivot.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Setting the method resets the origin to its first edge (left, bottom, or bottom for radial fills).</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            if (_fillMethod == value)
                return;
            _fillMethod = value;
            _fillOrigin = value == FillMethod.Horizontal ? FillOrigin.Left : FillOrigin.Bottom;
            SetVerticesDirty();
        }
    }

    /// <summary>Left or right for horizontal fills, bottom or top for vertical ones, any for radial fills.</summary>
    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>The drawn fraction, 0 to 1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Direction of a radial fill as seen on the screen.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Draw the middle of a sliced image (false leaves a frame).</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>Sprite pixels per layout unit for slice borders; larger makes the borders thinner.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    public override UiTexture MainTexture => _sprite is null ? UiTexture.None : UiTexture.FromSprite(_sprite);

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
            return;
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _sprite.Width);
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, _sprite.Height);
    }

    protected override void PopulateMesh(UiMesh mesh, Rect rect, Color color)
    {
        switch (_type)
        {
            case ImageType.Sliced when _sprite is not null:
                ImageGeometry.Sliced(mesh, rect, color, _sprite.Border / _pixelsPerUnitMultiplier,
                    _sprite.Border / new Vector4(_sprite.Width, _sprite.Height, _sprite.Width, _sprite.Height), _fillCenter);
                break;
            case ImageType.Filled:
                var filled = AspectRect(rect);
                if (_fillMethod == FillMethod.Radial360)
                    ImageGeometry.Radial(mesh, filled, color, _fillAmount, _fillOrigin, _fillClockwise);
                else
                    ImageGeometry.Linear(mesh, filled, color, _fillAmount, _fillMethod, _fillOrigin);
                break;
            default:
                ImageGeometry.Quad(mesh, AspectRect(rect), color, new Rect(0f, 0f, 1f, 1f));
                break;
        }
    }

    private Rect AspectRect(Rect rect)
    {
        if (!_preserveAspect || _sprite is null || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        var spriteRatio = (float)_sprite.Width / _sprite.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rect.Width / rect.Height)
        {
            var height = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - height) * pivot.Y, rect.Width, height);
        }
        var width = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - width) * pivot.X, rect.Y, width, rect.Height);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }
}
