/*
 * Checks the models, trails and hit effects that BallLooks makes for each kind of ball. Models are
 * measured against the requested radius and compared for what they share. Effects are run on a
 * headless host, which advances time so that particles can be born, left behind and die. A trail
 * or hit effect stays idle until Play is called, whereas the bomb's fuse burns as soon as it is
 * built.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.Balls;
using Game.Content.Looks;

namespace Game.Tests.Looks;

[Collection(StaticStateCollection.Name)]
public sealed class BallLooksTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Taken from the enum, so a new kind is covered by the model and trail tests as soon as it is
    /// declared.
    /// </summary>
    public static TheoryData<BallType> Kinds => new(Enum.GetValues<BallType>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Build_MakesAModelAsBigAsTheBall_UnderTheParent(BallType type)
    {
        const float radius = 0.3f;
        var ball = new SceneObject("Ball");
        // A position away from the origin exposes a model that was not placed at its parent.
        ball.Node.Position = new Vector3(1f, 2f, 3f);
        var model = BallLooks.Build(type, ball, radius);
        Assert.Same(ball.Node, model.Node.Parent);
        Assert.Equal(ball.Node.Position, model.Node.Position);

        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.NotNull(r.Material));
        // The body is the largest mesh; its world size is the ball's, the football longer along its axis.
        var body = renderers.Where(r => r.Mesh is not null).MaxBy(r => r.Mesh!.BoundsHalfExtents.Length())!;
        // Half the mesh's bounds times the model's world scale gives half its size in the world,
        // to be compared with the radius.
        var half = body.Mesh!.BoundsHalfExtents * model.Node.LossyScale;
        var across = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
        Assert.InRange(across, radius * 0.7f, radius * 1.05f);
        var longest = MathF.Max(half.X, MathF.Max(half.Y, half.Z));
        // For a radius of 0.3 the longest half extent may run from 0.285 to 0.33, or to 0.48 for
        // the football.
        Assert.InRange(longest, radius * 0.95f, type == BallType.Football ? radius * 1.6f : radius * 1.1f);
    }

    [Fact]
    public void Build_SharesMeshesAndImages_ButNotMaterials()
    {
        var first = BallLooks.Build(BallType.Soccer, new SceneObject("A"), 0.3f).GetComponentInChildren<MeshRenderer>()!;
        // The radius differs on purpose: sharing the mesh then means that size comes from the
        // scale and not from the vertices.
        var second = BallLooks.Build(BallType.Soccer, new SceneObject("B"), 0.2f).GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(first.Mesh, second.Mesh);
        Assert.Same(first.Material!.Image, second.Material!.Image);
        // Separate materials let one ball's look change without altering another of the same kind.
        Assert.NotSame(first.Material, second.Material);
    }

    /// <summary>
    /// NaN is listed because every ordered comparison with it is false, so a plain test for zero or
    /// less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.2f)]
    [InlineData(float.NaN)]
    public void Build_RefusesARadiusThatIsNotPositive(float radius) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => BallLooks.Build(BallType.Tennis, new SceneObject("Ball"), radius));

    /// <summary>
    /// C# does not check a cast to an enum, so Build itself has to reject a number that names no
    /// kind.
    /// </summary>
    [Fact]
    public void Build_RefusesAnUnknownKind() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => BallLooks.Build((BallType)42, new SceneObject("Ball"), 0.3f));

    [Fact]
    public void Bomb_FuseSparkBurnsFromTheStart()
    {
        var model = BallLooks.Build(BallType.Bomb, new SceneObject("Ball"), 0.3f);
        // Single also requires the spark to be the model's only particle effect.
        var spark = model.GetComponentsInChildren<ParticleEffect>().Single();
        _host.RunFor(0.3);
        Assert.True(spark.ParticleCount > 3);
        Assert.True(spark.Node.Position.Y > 0.3f, "the spark sits at the fuse's tip, above the ball");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Trail_WaitsToBePlayed_ThenLeavesItsParticlesBehindAMovingBall(BallType type)
    {
        var ball = new SceneObject("Ball");
        var trail = BallLooks.CreateTrail(type, ball, 0.3f);
        _host.RunFor(0.2);
        Assert.Equal(0, trail.ParticleCount);
        trail.Play();
        for (var i = 0; i < 12; i++)
        {
            // Twelve ticks of 0.25 move the ball 3 units in 0.2 seconds. Particles tied to the
            // ball would move with it, and none would be left more than 0.5 behind.
            ball.Node.Position += new Vector3(0f, 0f, 0.25f);
            _host.Tick(1 / 60.0);
        }
        Assert.True(trail.ParticleCount > 5);
        var behind = trail.Particles.ToArray().Count(p => p.Position.Z < ball.Node.Position.Z - 0.5f);
        Assert.True(behind > 0, "older particles stay where they were born");
        // Stop ends the supply, and the particles already in the air must die within half a
        // second.
        trail.Stop();
        _host.RunFor(0.5);
        Assert.Equal(0, trail.ParticleCount);
    }

    [Fact]
    public void Hit_PuffsOnceInTheKindsColours()
    {
        var hit = BallLooks.CreateHit(BallType.Baseball, new SceneObject("Ball"), 0.3f);
        _host.RunFor(0.2);
        Assert.Equal(0, hit.ParticleCount);
        hit.Play();
        _host.Tick(1 / 60.0);
        var colours = hit.Particles.ToArray().Select(p => p.StartColor).Distinct().ToArray();
        // Each particle takes its start colour from the effect's palette, and the kind's secondary
        // colour has to be among those drawn.
        Assert.All(colours, c => Assert.Contains(c, hit.Palette));
        Assert.Contains(BallLooks.SecondaryColor(BallType.Baseball), colours);
        _host.RunFor(1.0);
        // The effect is a single burst, so it must have ended by itself without a call to Stop.
        Assert.False(hit.IsPlaying);
    }
}
