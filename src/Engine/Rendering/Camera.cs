using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>A perspective camera looking along its node's forward; the one tagged "MainCamera" is <see cref="Main"/>.</summary>
/// <remarks>Screen points are pixels with the origin at the lower left; z is the distance in front of the camera.</remarks>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first active, enabled camera tagged "MainCamera", or null.</summary>
    /// <remarks>Read every frame by game code, so it allocates nothing while there is at most one such camera;
    /// with several it walks the scene to return the first in hierarchy order.</remarks>
    public static Camera? Main
    {
        get
        {
            if (!EngineHost.HasCurrent)
                return null;
            var host = EngineHost.Current;
            if (host.GetSystem<CameraRegistry>() is not { } registry)
                return null;
            Camera? found = null;
            foreach (var camera in registry.Enabled)
            {
                if (!camera.IsActiveAndEnabled || !camera.SceneObject.CompareTag(MainCameraTag))
                    continue;
                if (found is not null)
                    return FirstInHierarchy(host);
                found = camera;
            }
            return found;
        }
    }

    protected override void OnEnable() => SceneObject.Scene.Host.GetOrAddSystem<CameraRegistry>().Enabled.Add(this);

    protected override void OnDisable() => SceneObject.Scene.Host.GetSystem<CameraRegistry>()?.Enabled.Remove(this);

    private static Camera? FirstInHierarchy(EngineHost host)
    {
        foreach (var camera in host.Scene.FindObjectsOfType<Camera>())
        {
            if (camera.IsActiveAndEnabled && camera.SceneObject.CompareTag(MainCameraTag))
                return camera;
        }
        return null;
    }

    public float Aspect => (float)PixelWidth / PixelHeight;

    public int PixelWidth => SceneObject.Scene.Host.Screen.Width;

    public int PixelHeight => SceneObject.Scene.Host.Screen.Height;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Node.InverseTransformPoint(world);
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var depth = local.Z;
        var safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = local.X / (safeDepth * tanHalf * Aspect);
        var ndcY = local.Y / (safeDepth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, depth);
    }

    /// <summary>The world point at screen position (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var ndcX = screen.X / PixelWidth * 2f - 1f;
        var ndcY = screen.Y / PixelHeight * 2f - 1f;
        var local = new Vector3(ndcX * screen.Z * tanHalf * Aspect, ndcY * screen.Z * tanHalf, screen.Z);
        return Node.TransformPoint(local);
    }

    /// <summary>The ray from the camera through a screen point: origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var origin = Node.Position;
        var through = ScreenToWorldPoint(new Vector3(screen, 1f));
        return (origin, Vector3.Normalize(through - origin));
    }
}
