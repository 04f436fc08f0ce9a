using System.Numerics;
using Engine.Rendering;

namespace Game.Content.Looks;

/// <summary>The balls' generated meshes, made once on first use and shared by every ball. All are sized for a ball of
/// diameter 1; the model's scale sets the real size.</summary>
internal static class BallMeshes
{
    private static readonly Lazy<MeshData> SphereMesh = new(() => MeshShapes.Surface("Ball sphere", 32, 16));
    private static readonly Lazy<MeshData> SkullMesh = new(() => MeshShapes.Surface("Skull", 32, 18, SkullShape));
    private static readonly Lazy<MeshData> PumpkinMesh = new(() => MeshShapes.Surface("Pumpkin", 48, 16, PumpkinShape));
    private static readonly Lazy<MeshData> FootballMesh = new(() => MeshShapes.Surface("Football", 28, 20, FootballShape));
    private static readonly Lazy<MeshData> FuseMesh = new(() => MeshShapes.Tube("Fuse", FusePath, 0.045f, 10, 0.8f));
    private static readonly Lazy<MeshData> StemMesh = new(() => MeshShapes.Tube("Stem", StemPath, 0.075f, 10, 0.7f));
    private static readonly Lazy<MeshData> CapMesh = new(() => MeshShapes.Lathe("Bomb cap", CapProfile, 24));

    /// <summary>Length of the football along its long axis (local Z) against its width.</summary>
    public const float FootballElongation = 1.55f;

    /// <summary>Where the fuse ends, in the model's frame (the spark sits there).</summary>
    public static Vector3 FuseTip => FusePath[^1];

    public static MeshData Sphere => SphereMesh.Value;

    public static MeshData Skull => SkullMesh.Value;

    public static MeshData Pumpkin => PumpkinMesh.Value;

    public static MeshData Football => FootballMesh.Value;

    public static MeshData Fuse => FuseMesh.Value;

    public static MeshData Stem => StemMesh.Value;

    public static MeshData BombCap => CapMesh.Value;

    private static readonly Vector3[] FusePath =
    [
        new(0f, 0.5f, 0f), new(0.01f, 0.58f, 0f), new(0.04f, 0.65f, 0.01f), new(0.09f, 0.7f, 0.02f), new(0.15f, 0.72f, 0.03f),
    ];

    private static readonly Vector3[] StemPath =
    [
        new(0f, 0.28f, 0f), new(0.005f, 0.38f, 0f), new(0.03f, 0.46f, 0.01f), new(0.08f, 0.51f, 0.02f),
    ];

    private static readonly Vector2[] CapProfile =
    [
        new(0f, 0.44f), new(0.16f, 0.44f), new(0.16f, 0.54f), new(0.12f, 0.56f), new(0f, 0.56f),
    ];

    /// <summary>A cranium a little longer than wide, narrowing to the jaw below the front.</summary>
    private static Vector3 SkullShape(Vector3 d)
    {
        var jaw = Math.Clamp((-d.Y - 0.05f) / 0.95f, 0f, 1f);
        var x = d.X * (0.93f - 0.3f * jaw);
        var z = d.Z * (d.Z < 0f ? 1.02f - 0.25f * jaw : 1.06f);
        var y = d.Y * (d.Y < 0f ? 1.02f : 0.98f);
        return new Vector3(x, y, z) * 0.5f;
    }

    /// <summary>Eight ribs, squat, with dimples where the stem and the blossom end sit.</summary>
    private static Vector3 PumpkinShape(Vector3 d)
    {
        var around = MathF.Atan2(d.Z, d.X);
        var rib = 0.5f + 0.5f * MathF.Cos(8f * around);
        var bulge = 0.9f + 0.1f * MathF.Sqrt(rib);
        var flatness = d.X * d.X + d.Z * d.Z;
        var dimple = 1f - 0.3f * MathF.Exp(-flatness / 0.03f);
        return new Vector3(d.X * bulge, d.Y * 0.8f * dimple, d.Z * bulge) * 0.52f;
    }

    /// <summary>A prolate ball pointed at both ends, its long axis along Z; texture u runs around it (0.75 on top), v from tip to tip.</summary>
    private static Vector3 FootballShape(Vector3 d)
    {
        var s = d.Y;
        var girth = MathF.Pow(MathF.Max(0f, 1f - s * s), 0.25f);
        return new Vector3(d.X * girth * 0.5f, -d.Z * girth * 0.5f, s * 0.5f * FootballElongation);
    }
}
