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
    private SceneNode? _followed;
    private SceneNode? _steady;

    /// <summary>The view whose field of view is set.</summary>
    public VirtualCamera? View { get; set; }

    /// <summary>World points the view must show when it stands at <see cref="ReferencePosition"/>.</summary>
    public IReadOnlyList<Vector3> Points { get; set; } = [];

    public Vector3 ReferencePosition { get; set; }

    /// <summary>Whether a following view keeps to the field's middle line, following its target only up and down the
    /// field: the fitted width already shows both sides, and a sideways follow would push one of them out.</summary>
    public bool KeepToTheMiddle { get; set; }

    /// <summary>Degrees kept free beyond the outermost point to the left and right.</summary>
    public float MarginDegrees { get; set; } = 1.5f;

    /// <summary>Share of the picture's height kept free over the highest point, where the level and score boards sit.</summary>
    public float TopMargin { get; set; } = 0.16f;

    /// <summary>Share of the picture's height kept free under the lowest point, where the skins button sits.</summary>
    public float BottomMargin { get; set; } = 0.1f;

    public const float MinFieldOfView = 20f;
    public const float MaxFieldOfView = 80f;

    protected override void LateUpdate()
    {
        if (KeepToTheMiddle)
            SteadyFollow();
        var screen = SceneObject.Scene.Host.Screen;
        if (View is null || Points.Count == 0 || screen.Width <= 0 || screen.Height <= 0)
            return;
        var aspect = (float)screen.Width / screen.Height;
        if (aspect == _fittedAspect)
            return;
        _fittedAspect = aspect;
        // Aimed a little low, as the boards over the field take more of the picture than the button under it.
        var rotation = Aim(ReferencePosition, View.Node.Rotation, Points, topMarginDegrees: 2f, bottomMarginDegrees: 0f);
        View.Node.Rotation = rotation;
        View.FieldOfView = Fit(ReferencePosition, rotation, Points, aspect, MarginDegrees, TopMargin, BottomMargin);
    }

    private void SteadyFollow()
    {
        if (View is null)
            return;
        if (_steady is null)
        {
            // Beside the view, under its still parent, so it goes when the level goes.
            _steady = new SceneObject(SceneObject.Name + " steady target").Node;
            _steady.SetParent(Node.Parent, worldPositionStays: false);
        }
        if (View.Follow is { } follow && follow != _steady)
        {
            _followed = follow;
            View.Follow = _steady;
        }
        if (_followed is { SceneObject.IsAlive: true } followed)
            _steady.Position = followed.Position with { X = ReferencePosition.X };
        else if (View.Follow == _steady)
            View.Follow = null;
    }

    /// <summary><paramref name="rotation"/> tipped up or down about its own horizontal axis until the points, with their
    /// margins, lie as far above its line of sight as below it, so no height of the picture is spent on nothing.</summary>
    /// <remarks>The heading is kept: only the pitch changes.</remarks>
    public static Quaternion Aim(Vector3 position, Quaternion rotation, IReadOnlyList<Vector3> points, float topMarginDegrees,
        float bottomMarginDegrees)
    {
        ArgumentNullException.ThrowIfNull(points);
        // The angles bend a little as the view tips, so a few rounds settle it.
        for (var round = 0; round < 4; round++)
        {
            var toCamera = Quaternion.Inverse(rotation);
            var highest = float.NegativeInfinity;
            var lowest = float.PositiveInfinity;
            foreach (var point in points)
            {
                var local = Vector3.Transform(point - position, toCamera);
                if (local.Z <= 0.01f)
                    continue;
                var elevation = MathF.Atan2(local.Y, local.Z) * 180f / MathF.PI;
                highest = MathF.Max(highest, elevation + topMarginDegrees);
                lowest = MathF.Min(lowest, elevation - bottomMarginDegrees);
            }
            if (float.IsInfinity(highest))
                return rotation;
            var centre = (highest + lowest) / 2f;
            if (MathF.Abs(centre) < 0.01f)
                break;
            // A positive turn about the camera's X axis looks down; looking up toward the centre turns the other way.
            rotation = Quaternion.Normalize(rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -centre * MathF.PI / 180f));
        }
        return rotation;
    }

    /// <summary>The smallest vertical field of view, in degrees, of a camera at <paramref name="position"/> turned by
    /// <paramref name="rotation"/> (looking along its +Z) with the given width-to-height <paramref name="aspect"/>, that
    /// shows every one of <paramref name="points"/> with <paramref name="marginDegrees"/> to spare at the sides and the
    /// shares <paramref name="topMargin"/> and <paramref name="bottomMargin"/> of the picture's height free over and under them.</summary>
    /// <remarks>Points behind the camera are left out; the result is kept within [<see cref="MinFieldOfView"/>,
    /// <see cref="MaxFieldOfView"/>].</remarks>
    public static float Fit(Vector3 position, Quaternion rotation, IReadOnlyList<Vector3> points, float aspect, float marginDegrees,
        float topMargin = 0f, float bottomMargin = 0f)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (!(aspect > 0f) || !float.IsFinite(aspect))
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "A window's aspect is a positive number.");
        var toCamera = Quaternion.Inverse(rotation);
        var margin = marginDegrees * MathF.PI / 180f;
        if (!(topMargin >= 0f && bottomMargin >= 0f && topMargin + bottomMargin < 0.9f))
            throw new ArgumentOutOfRangeException(nameof(topMargin), "The top and bottom margins are shares of the picture that leave some of it.");
        // In the picture plane at distance 1 the height spans ±tan(half angle); a point at tan(elevation) over the middle
        // stays clear of the top margin while tan(elevation) <= tan(half) × (1 − 2 × top).
        var topScale = 1f / (1f - 2f * topMargin);
        var bottomScale = 1f / (1f - 2f * bottomMargin);
        var halfTangent = 0f;
        foreach (var point in points)
        {
            var local = Vector3.Transform(point - position, toCamera);
            if (local.Z <= 0.01f)
                continue;
            var elevation = local.Y / local.Z;
            var vertical = elevation >= 0f ? elevation * topScale : -elevation * bottomScale;
            var horizontal = MathF.Atan(MathF.Abs(local.X) / local.Z) + margin;
            // The vertical half-tangent whose picture, at this aspect, is as wide as the horizontal half-angle.
            var fromHorizontal = MathF.Tan(MathF.Min(horizontal, 1.5f)) / aspect;
            halfTangent = MathF.Max(halfTangent, MathF.Max(vertical, fromHorizontal));
        }
        var degrees = 2f * MathF.Atan(halfTangent) * 180f / MathF.PI;
        return Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView);
    }
}
