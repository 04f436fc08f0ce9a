using System.Numerics;

namespace Engine.Ui.Layout;

public sealed partial class RectTransform
{
    private int _worldNodeVersion = -1;
    private int _worldLayoutVersion = -1;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _invertible;
    private Vector3 _corner0;
    private Vector3 _corner1;
    private Vector3 _corner2;
    private Vector3 _corner3;

    /// <summary>The four corners in world space (screen pixels under a root canvas): lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        SyncWorld();
        corners[0] = _corner0;
        corners[1] = _corner1;
        corners[2] = _corner2;
        corners[3] = _corner3;
    }

    /// <summary>The smallest screen-aligned rectangle around the world corners.</summary>
    public Rect ScreenBounds
    {
        get
        {
            SyncWorld();
            var minX = MathF.Min(MathF.Min(_corner0.X, _corner1.X), MathF.Min(_corner2.X, _corner3.X));
            var minY = MathF.Min(MathF.Min(_corner0.Y, _corner1.Y), MathF.Min(_corner2.Y, _corner3.Y));
            var maxX = MathF.Max(MathF.Max(_corner0.X, _corner1.X), MathF.Max(_corner2.X, _corner3.X));
            var maxY = MathF.Max(MathF.Max(_corner0.Y, _corner1.Y), MathF.Max(_corner2.Y, _corner3.Y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>The matrix from this rectangle's local units to screen pixels (row vectors: screen = local × M).</summary>
    public Matrix4x4 LocalToScreenMatrix
    {
        get
        {
            SyncWorld();
            return Node.LocalToWorldMatrix;
        }
    }

    /// <summary>A local point (relative to the pivot) in screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 localPoint)
    {
        var world = Vector3.Transform(new Vector3(localPoint, 0f), LocalToScreenMatrix);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// Where the view ray through a screen point meets this rectangle's plane, in local units relative to the pivot.
    /// </summary>
    /// <returns>False when the plane is seen edge-on (turned 90 degrees out of the screen).</returns>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        SyncWorld();
        localPoint = default;
        if (!_invertible)
            return false;
        var origin = Vector3.Transform(new Vector3(screenPoint, 0f), _worldToLocal);
        var direction = Vector3.TransformNormal(Vector3.UnitZ, _worldToLocal);
        if (MathF.Abs(direction.Z) < 1e-6f)
            return false;
        var t = -origin.Z / direction.Z;
        var hit = origin + direction * t;
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>Whether a screen point (pixels, origin lower left) falls inside the rectangle, honouring rotation and scale.</summary>
    /// <remarks>The border counts as inside; a rectangle without area contains nothing.</remarks>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        TryScreenToLocal(screenPoint, out var local) && _rect.Width > 0f && _rect.Height > 0f && _rect.Contains(local);

    private void SyncWorld()
    {
        Sync();
        var localToWorld = Node.LocalToWorldMatrix;
        // Read after the matrix: reading cleans the node, so any later pose change bumps the version again.
        var version = Node.Version;
        if (version == _worldNodeVersion && _layoutVersion == _worldLayoutVersion)
            return;
        _worldNodeVersion = version;
        _worldLayoutVersion = _layoutVersion;
        _invertible = Matrix4x4.Invert(localToWorld, out _worldToLocal);
        _corner0 = Vector3.Transform(new Vector3(_rect.X, _rect.Y, 0f), localToWorld);
        _corner1 = Vector3.Transform(new Vector3(_rect.X, _rect.YMax, 0f), localToWorld);
        _corner2 = Vector3.Transform(new Vector3(_rect.XMax, _rect.YMax, 0f), localToWorld);
        _corner3 = Vector3.Transform(new Vector3(_rect.XMax, _rect.Y, 0f), localToWorld);
    }
}
