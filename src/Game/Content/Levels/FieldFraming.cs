using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Content.Levels;

/// <summary>Widens or narrows a camera view's vertical field of view to the window's shape, so the points it must show
/// (the field's corners) fill the picture: a tall window is held by the field's width, a wide one by its length.</summary>
/// <remarks>The fit is made for the view's rotation seen from <see cref="ReferencePosition"/> (for a following view,
/// where it stands when its target is on its spawn), and made again only when the window's shape changes, so the view
/// never breathes while its target moves.</remarks>
public sealed class FieldFraming : Behaviour
{
    private float _fittedAspect = float.NaN;

    /// <summary>The view whose field of view is set.</summary>
    public VirtualCamera? View { get; set; }

    /// <summary>World points the view must show when it stands at <see cref="ReferencePosition"/>.</summary>
    public IReadOnlyList<Vector3> Points { get; set; } = [];

    public Vector3 ReferencePosition { get; set; }

    /// <summary>Degrees kept free beyond the outermost point, on each side.</summary>
    public float MarginDegrees { get; set; } = 1.5f;

    public const float MinFieldOfView = 20f;
    public const float MaxFieldOfView = 80f;

    protected override void LateUpdate()
    {
        var screen = SceneObject.Scene.Host.Screen;
        if (View is null || Points.Count == 0 || screen.Width <= 0 || screen.Height <= 0)
            return;
        var aspect = (float)screen.Width / screen.Height;
        if (aspect == _fittedAspect)
            return;
        _fittedAspect = aspect;
        View.FieldOfView = Fit(ReferencePosition, View.Node.Rotation, Points, aspect, MarginDegrees);
    }

    /// <summary>The smallest vertical field of view, in degrees, of a camera at <paramref name="position"/> turned by
    /// <paramref name="rotation"/> (looking along its +Z) with the given width-to-height <paramref name="aspect"/>, that
    /// shows every one of <paramref name="points"/> with <paramref name="marginDegrees"/> to spare.</summary>
    /// <remarks>Points behind the camera are left out; the result is kept within [<see cref="MinFieldOfView"/>,
    /// <see cref="MaxFieldOfView"/>].</remarks>
    public static float Fit(Vector3 position, Quaternion rotation, IReadOnlyList<Vector3> points, float aspect, float marginDegrees)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (!(aspect > 0f) || !float.IsFinite(aspect))
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "A window's aspect is a positive number.");
        var toCamera = Quaternion.Inverse(rotation);
        var margin = marginDegrees * MathF.PI / 180f;
        var halfVertical = 0f;
        foreach (var point in points)
        {
            var local = Vector3.Transform(point - position, toCamera);
            if (local.Z <= 0.01f)
                continue;
            var vertical = MathF.Atan(MathF.Abs(local.Y) / local.Z) + margin;
            var horizontal = MathF.Atan(MathF.Abs(local.X) / local.Z) + margin;
            // The vertical half-angle whose picture, at this aspect, is as wide as the horizontal half-angle.
            var fromHorizontal = MathF.Atan(MathF.Tan(MathF.Min(horizontal, 1.5f)) / aspect);
            halfVertical = MathF.Max(halfVertical, MathF.Max(vertical, fromHorizontal));
        }
        var degrees = 2f * halfVertical * 180f / MathF.PI;
        return Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView);
    }
}
