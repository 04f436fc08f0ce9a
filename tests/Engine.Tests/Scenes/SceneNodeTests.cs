/*
 * Checks the scene's transform tree: how world poses are composed from parents, what reparenting
 * keeps, which way the axes turn, and how sibling order and active state follow the hierarchy.
 * Each test builds SceneObjects under a live host and works on their Node. The host is never
 * ticked here, so every result must be right as soon as a property is set or a method returns.
 * Poses are compared within a tolerance because they pass through float trigonometry.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

[Collection(StaticStateCollection.Name)]
public sealed class SceneNodeTests : IDisposable
{
    /// <summary>
    /// Limit on the distance between two points or directions, not on each axis.
    /// </summary>
    private const float Tolerance = 1e-4f;
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A pose holding NaN fails as well, since a NaN distance is not less than the tolerance.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPose_ComposesParentTranslationRotationAndScale()
    {
        var parent = new SceneObject("p").Node;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Node;
        // With false the child's local values are kept as they are instead of being recomputed to
        // hold its world pose.
        child.SetParent(parent, false);
        // Scaled to (0, 0, 2), turned to (2, 0, 0), then moved by (10, 0, 0), which gives (12, 0,
        // 0). A different order of these steps would give another point.
        child.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about Y takes +Z to +X; the parent's scale doubles the offset.
        AssertClose(new Vector3(12, 0, 0), child.Position);
        // Forward takes the parent's rotation but not its scale: its length stays 1, not 2.
        AssertClose(Vector3.UnitX, child.Forward);
        AssertClose(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
    }

    /// <summary>
    /// The child starts without a parent, so its local and world positions are both (1, 2, 3). With
    /// true the world pose holds and the local values must change; with false the local values hold
    /// and the parent's pose moves the child in the world.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_KeepsWorldPose_OnlyWhenAsked(bool worldPositionStays)
    {
        var parent = new SceneObject("p").Node;
        parent.Position = new Vector3(0, 5, 0);
        parent.Rotation = Rotations.Euler(0, 45, 0);
        var child = new SceneObject("c").Node;
        child.Position = new Vector3(1, 2, 3);
        child.Rotation = Rotations.Euler(10, 20, 30);
        var worldRotation = child.Rotation;

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            AssertClose(new Vector3(1, 2, 3), child.Position);
            Assert.True(Rotations.Angle(worldRotation, child.Rotation) < 0.01f);
        }
        else
        {
            AssertClose(new Vector3(1, 2, 3), child.LocalPosition);
            AssertClose(parent.TransformPoint(new Vector3(1, 2, 3)), child.Position);
        }
    }

    [Fact]
    public void MovingParent_UpdatesCachedChildPose_AndBumpsChildVersion()
    {
        var parent = new SceneObject("p").Node;
        var child = new SceneObject("c").Node;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(0, 1, 0);
        // Reads the pose once before the parent moves, so that a cached value would be stale if
        // the move did not invalidate it.
        _ = child.Position;
        var version = child.Version;

        parent.Position = new Vector3(3, 0, 0);

        AssertClose(new Vector3(3, 1, 0), child.Position);
        Assert.NotEqual(version, child.Version);
    }

    /// <summary>
    /// Compares rotations instead of the angles themselves, because several angle triples can
    /// describe one rotation; 350 degrees and -10 degrees about an axis are the same turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 135f, 0f)]
    [InlineData(0f, 0f, 300f)]
    [InlineData(20f, 200f, 45f)]
    [InlineData(350f, 10f, 80f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var rotation = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(rotation));
        Assert.True(Rotations.Angle(rotation, back) < 0.01f);
    }

    /// <summary>
    /// The offset from (1, 1, 1) to the target is (3, 0, 4), of length 5, so forward is (0.6, 0,
    /// 0.8). The target is at the same height, which leaves up on the Y axis.
    /// </summary>
    [Fact]
    public void LookAt_PointsForwardAtTheTarget()
    {
        var node = new SceneObject().Node;
        node.Position = new Vector3(1, 1, 1);
        node.LookAt(new Vector3(4, 1, 5));
        AssertClose(Vector3.Normalize(new Vector3(3, 0, 4)), node.Forward);
        AssertClose(Vector3.UnitY, node.Up);
    }

    /// <summary>
    /// Fixes the sign of yaw: +90 degrees takes forward from +Z to +X, and right from +X to -Z.
    /// </summary>
    [Fact]
    public void PositiveYaw_TurnsForwardTowardsRight()
    {
        var node = new SceneObject().Node;
        node.Rotation = Rotations.Euler(0, 90, 0);
        AssertClose(Vector3.UnitX, node.Forward);
        AssertClose(-Vector3.UnitZ, node.Right);
    }

    /// <summary>
    /// Starting from a, b, c, moving c to the front gives c, a, b. Index 1 is then where a already
    /// stands, so the order holds and b ends at index 2.
    /// </summary>
    [Fact]
    public void SiblingOrder_CanBeChanged()
    {
        var parent = new SceneObject("p").Node;
        var a = new SceneObject("a").Node;
        var b = new SceneObject("b").Node;
        var c = new SceneObject("c").Node;
        foreach (var n in new[] { a, b, c })
            n.SetParent(parent);

        c.SetAsFirstSibling();
        a.SetSiblingIndex(1);

        Assert.Equal(new[] { "c", "a", "b" }, parent.Children.Select(n => n.Name));
        Assert.Same(b, parent.Find("b"));
        Assert.Equal(2, b.GetSiblingIndex());
    }

    /// <summary>
    /// Allowing this would close a loop in the tree, and a walk from a node up to its root would
    /// never end.
    /// </summary>
    [Fact]
    public void SetParent_ToOwnDescendant_IsRefused()
    {
        var parent = new SceneObject("p").Node;
        var child = new SceneObject("c").Node;
        child.SetParent(parent);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    /// <summary>
    /// The child's own active flag is not touched, so its state follows whichever parent it has:
    /// off under the inactive one, on again once detached.
    /// </summary>
    [Fact]
    public void ReparentingUnderInactiveParent_DeactivatesInHierarchy()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Node.SetParent(parent.Node);
        Assert.False(child.ActiveInHierarchy);
        child.Node.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
    }
}
