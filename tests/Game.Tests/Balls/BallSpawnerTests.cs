/*
 * Exercises the ball spawner: one pool for each usable ball template, lending, returning and the
 * clean-up when a level completes. Most tests call OnlyKinds first, which points the static
 * Resources at an empty folder and registers just the chosen kinds, and only then ask BallScene
 * for the spawner, so its pools come from that set. Balls go back through their own Dispose, and
 * the tests read the pools' active and inactive lists to see where each ball ended up.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Randomness;
using Engine.Templates;
using Game.Balls;
using Engine.Scenes;
using Game.Content.Balls;
using Game.Flow;

namespace Game.Tests.Balls;

/// <summary>
/// xUnit runs the tests of one collection one after another. That is needed because
/// Resources.ContentRoot, the registered templates and the GameRandom seed are static and would
/// leak between parallel tests.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class BallSpawnerTests : IDisposable
{
    private readonly BallScene _scene = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets a folder of its own and
    /// Dispose can delete it without disturbing another.
    /// </summary>
    private readonly string _emptyContent = Directory.CreateTempSubdirectory("balls-content-").FullName;

    public void Dispose()
    {
        _scene.Dispose();
        Directory.Delete(_emptyContent, recursive: true);
    }

    /// <summary>Only the given kinds in the "Balls" folder, in this order.</summary>
    private void OnlyKinds(params BallType[] kinds)
    {
        Resources.ContentRoot = _emptyContent;
        for (var i = 0; i < kinds.Length; i++)
        {
            // The index keeps names apart when a kind is given twice: two Bombs become 0_Bomb and
            // 1_Bomb instead of sharing one path.
            var name = $"{i}_{kinds[i]}";
            var data = new BallTemplateData { BallType = kinds[i].ToString(), Radius = 0.3f };
            // The lambda captures name and data, which are declared inside the loop, so each
            // template builds its own kind even when it runs after the loop has ended.
            Resources.Register("Balls/" + name, new BuilderTemplate(name, () => BallTemplateBuilder.Build(name, data)));
        }
    }

    /// <summary>
    /// With several pools of one kind this picks the first, and it throws when the kind has no
    /// pool.
    /// </summary>
    private static ObjectPool<BallBaseBehaviour> PoolOf(BallSpawner spawner, BallType kind) =>
        spawner.BallPools.First(p => p.BallType == kind).Pool;

    [Fact]
    public void ShippedTemplates_GiveEightKindsWithFiveWaitingBallsEach()
    {
        var spawner = _scene.Spawner();

        // Both sides are sorted, so the test fixes which kinds exist but not the order in which
        // the templates load.
        Assert.Equal(Enum.GetValues<BallType>().Order(), spawner.BallTypesInUse.Order());
        Assert.Equal(8, spawner.BallPools.Count);
        Assert.All(spawner.BallPools, p =>
        {
            Assert.Equal(5, p.Pool.InActiveObjects.Count);
            Assert.All(p.Pool.InActiveObjects, b => Assert.Equal(p.BallType, b.BallType));
            Assert.All(p.Pool.InActiveObjects, b => Assert.False(b.SceneObject.ActiveSelf));
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void RandomBalls_HandOutEveryKindOnceBeforeAnyRepeats(int seed)
    {
        // Seeded before the spawner exists, so random choices made while it is set up are
        // repeatable too.
        GameRandom.Seed(seed);
        OnlyKinds(BallType.Bomb, BallType.Skull, BallType.Tennis);
        var spawner = _scene.Spawner();

        var firstThree = Enumerable.Range(0, 3).Select(_ => spawner.GetRandomBall()!.BallType).ToList();
        // None of the 33 balls is returned, while three kinds with five waiting balls each give
        // only 15, so these draws also make the pools grow.
        var later = Enumerable.Range(0, 30).Select(_ => spawner.GetRandomBall()!.BallType).ToList();

        Assert.Equal(3, firstThree.Distinct().Count());
        Assert.All(later, k => Assert.Contains(k, firstThree));
    }

    [Fact]
    public void SixthBallOfAKind_IsANewCopy_AndThePoolKeepsSix()
    {
        OnlyKinds(BallType.Soccer);
        var spawner = _scene.Spawner();
        var pool = PoolOf(spawner, BallType.Soccer);
        // Copied to a list because lending takes balls out of InActiveObjects.
        var startingFive = pool.InActiveObjects.ToList();

        var balls = Enumerable.Range(0, 6).Select(_ => spawner.GetBall(BallType.Soccer)!).ToList();
        // The waiting balls must come out in list order before the pool makes a sixth.
        Assert.Equal(startingFive, balls.Take(5));
        Assert.DoesNotContain(balls[5], startingFive);
        foreach (var ball in balls)
            ball.Dispose();

        Assert.Equal(6, pool.InActiveObjects.Count);
        Assert.Empty(pool.ActiveObjects);
        Assert.All(balls, b => Assert.Same(spawner.Node, b.Node.Parent));
    }

    [Fact]
    public void ReleasedBalls_AreHandedOutAgainInTheOrderTheyCameBack()
    {
        OnlyKinds(BallType.Baseball);
        var spawner = _scene.Spawner();
        var all = Enumerable.Range(0, 5).Select(_ => spawner.GetBall(BallType.Baseball)!).ToList();
        // The balls go back in the reverse of their lending order, so a pool that handed out by
        // original position would fail. All five are lent, which leaves these two as the only
        // candidates.
        var (a, b) = (all[3], all[1]);

        a.Dispose();
        b.Dispose();

        Assert.Same(a, spawner.GetBall(BallType.Baseball));
        Assert.Same(b, spawner.GetBall(BallType.Baseball));
    }

    [Fact]
    public void DisposingAPooledBallAgain_ListsItOnce()
    {
        OnlyKinds(BallType.Pumpkin);
        var spawner = _scene.Spawner();
        var ball = spawner.GetBall(BallType.Pumpkin)!;

        ball.Dispose();
        ball.Dispose();

        var pool = PoolOf(spawner, BallType.Pumpkin);
        // This overload counts the entries equal to ball, not the size of the list: four other
        // balls are waiting there as well.
        Assert.Single(pool.InActiveObjects, ball);
        Assert.Equal(5, pool.Count);
    }

    [Fact]
    public void LevelCompletion_TakesBackEveryBallInPlay()
    {
        OnlyKinds(BallType.Bomb, BallType.Skull);
        var spawner = _scene.Spawner();
        var inPlay = new[] { spawner.GetBall(BallType.Bomb)!, spawner.GetBall(BallType.Bomb)!, spawner.GetBall(BallType.Skull)! };
        foreach (var ball in inPlay)
            ball.Initialize();

        // The level ends as a failure, so the balls must come back without a win.
        new SceneObject("Level").AddComponent<LevelBehaviour>().Complete(isSuccess: false);
        _scene.Host.RunFrames(2, BallScene.Frame);

        Assert.All(spawner.BallPools, p => Assert.Empty(p.Pool.ActiveObjects));
        Assert.All(inPlay, b => Assert.False(b.IsActive));
        Assert.All(inPlay, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void KindWithoutATemplate_HasNoBall_AndItsRecyclingDoesNothing()
    {
        OnlyKinds(BallType.Bomb);
        var spawner = _scene.Spawner();
        // This ball is made by the scene, not by the spawner, so no pool holds its kind. Its
        // object staying active after Dispose shows that nothing took it back.
        var stray = _scene.Ball(Vector3.Zero, type: BallType.Tennis);

        Assert.Null(spawner.GetBall(BallType.Tennis));
        stray.Dispose();

        Assert.True(stray.SceneObject.ActiveSelf);
        Assert.Single(spawner.BallPools);
    }

    [Fact]
    public void TwoTemplatesOfOneKind_GiveTwoPools_OnlyTheFirstIsUsed()
    {
        OnlyKinds(BallType.Bomb, BallType.Bomb);
        var spawner = _scene.Spawner();

        // The kind is listed once although it has two pools, so the two counts may differ.
        Assert.Equal([BallType.Bomb], spawner.BallTypesInUse);
        Assert.Equal(2, spawner.BallPools.Count);
        var ball = spawner.GetBall(BallType.Bomb)!;
        Assert.Contains(ball, spawner.BallPools[0].Pool.ActiveObjects);
        Assert.Empty(spawner.BallPools[1].Pool.ActiveObjects);
    }

    [Fact]
    public void TemplateThatCannotBeBuilt_IsLeftOutWithAnError()
    {
        // Capturing starts before the spawner is created, because the error is logged while the
        // pools are being built.
        using var log = new LogCapture();
        OnlyKinds(BallType.Bomb);
        var bad = new BallTemplateData { BallType = "Cannonball" };
        Resources.Register("Balls/9_Bad", new BuilderTemplate("9_Bad", () => BallTemplateBuilder.Build("9_Bad", bad)));

        var spawner = _scene.Spawner();

        Assert.Equal([BallType.Bomb], spawner.BallTypesInUse);
        Assert.True(log.Contains(LogLevel.Error, "9_Bad"));
        Assert.True(log.Contains(LogLevel.Error, "Cannonball"));
    }
}
