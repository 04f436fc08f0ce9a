/*
 * Exercises what an exploding ball does to the characters around it and what then happens to the
 * ball. The explosion controller finds colliders within the ball's radius, raises its event and
 * damages characters of the other team by 50 for each collider found. The exploded ball hides its
 * mesh at once, stays in play for one real second and then returns to its pool, unless it was
 * taken back in the meantime. Tests either call Explode directly or let a thrown ball land.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Game.Balls;
using Game.Characters;
using Game.Match;

namespace Game.Tests.Balls;

[Collection(StaticStateCollection.Name)]
public sealed class ExplosionTests : IDisposable
{
    private readonly BallScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A ball of <paramref name="team"/> in play, lying at <paramref name="position"/> (explosion radius 3).</summary>
    private BallBehaviour BallOf(Team team, Vector3 position)
    {
        var ball = _scene.Ball(position);
        // The team is set before the ball enters play, because it decides which characters the
        // blast may hurt.
        ball.Team = team;
        ball.Initialize();
        return ball;
    }

    [Fact]
    public void AwayBall_DamagesTheHomeCharactersInItsRadiusOnly()
    {
        var explosions = _scene.Explosions();
        // Characters made without a health argument have 50, exactly the damage of one hit, so a
        // single explosion kills them.
        var near = _scene.Character("HomeNear", new Vector3(1f, 0f, 0f), Team.Home);
        var edge = _scene.Character("HomeEdge", new Vector3(0f, 0f, 3.3f), Team.Home);
        var far = _scene.Character("HomeFar", new Vector3(6f, 0f, 0f), Team.Home);
        var own = _scene.Character("Away", new Vector3(-1f, 0f, 0f), Team.Away);
        _scene.Host.RunFrames(2, BallScene.Frame);
        var damaged = new List<string>();
        foreach (var c in new[] { near, edge, far, own })
            c.TakenDamage += d => damaged.Add($"{c.Name}:{d}");

        explosions.Explode(BallOf(Team.Away, new Vector3(0f, 0.3f, 0f)));

        // The edge character's capsule reaches 0.4 toward the ball: 2.9 away, inside the radius of 3.
        Assert.Equal(["HomeEdge:50", "HomeNear:50"], damaged.Order());
        Assert.True(near.IsDead && edge.IsDead);
        Assert.Equal(50, far.Health);
        Assert.Equal(50, own.Health);
    }

    [Fact]
    public void Player_SurvivesTheFirstHit_AndDiesOnTheSecond()
    {
        var explosions = _scene.Explosions();
        var player = _scene.Character("Player", new Vector3(1f, 0f, 0f), Team.Home, health: 100);
        _scene.Host.RunFrames(2, BallScene.Frame);

        explosions.Explode(BallOf(Team.Away, new Vector3(0f, 0.3f, 0f)));
        Assert.Equal((50, false), (player.Health, player.IsDead));

        // Each blast uses a new ball; the damage adds up on the player, from 100 to 50 to 0.
        explosions.Explode(BallOf(Team.Away, new Vector3(0f, 0.3f, 0f)));
        Assert.Equal((0, true), (player.Health, player.IsDead));
    }

    [Fact]
    public void Exploded_IsRaisedAfterTheBallsOwnExplosion_AndBeforeAnyDamage()
    {
        var explosions = _scene.Explosions();
        var target = _scene.Character("Home", new Vector3(1f, 0f, 0f), Team.Home);
        _scene.Host.RunFrames(2, BallScene.Frame);
        var ball = BallOf(Team.Away, new Vector3(0f, 0.3f, 0f));
        var order = new List<string>();
        ball.Exploded += () => order.Add("ball exploded");
        // The text is built when the event fires, so it records the state at that moment: health
        // still untouched, mesh already hidden.
        explosions.Exploded += e => order.Add($"controller: health {target.Health}, mesh shown {((BallBehaviour)e).MeshParent!.ActiveSelf}");
        target.TakenDamage += d => order.Add("damage");

        explosions.Explode(ball);

        Assert.Equal(["ball exploded", "controller: health 50, mesh shown False", "damage"], order);
    }

    [Fact]
    public void OnlyCollidersOnTheCharactersOwnNodeCount_TwoOfThemHitTwice()
    {
        var explosions = _scene.Explosions();
        var player = _scene.Character("Player", new Vector3(1f, 0f, 0f), Team.Home, health: 100);
        // A second collider on the player's own node, within reach of the blast, doubles the
        // damage: 2 x 50 takes the player from 100 to 0.
        var second = player.SceneObject.AddComponent<SphereCollider>();
        second.Radius = 0.3f;
        second.Center = new Vector3(0f, 1.8f, 0f);
        var bot = _scene.Character("Bot", new Vector3(-1f, 0f, 0f), Team.Home);
        bot.SceneObject.Layer = PhysicsLayers.Default;
        // With its own capsule off, the bot can be reached only through the bone's collider on a
        // child node. It must keep its 50 health, or every ragdoll part in range would add a hit.
        bot.GetComponent<CapsuleCollider>()!.Enabled = false;
        var bone = new SceneObject("Bone") { Layer = PhysicsLayers.Ragdoll };
        bone.Node.SetParent(bot.Node, worldPositionStays: false);
        bone.AddComponent<SphereCollider>().Radius = 0.3f;
        _scene.Host.RunFrames(2, BallScene.Frame);

        explosions.Explode(BallOf(Team.Away, new Vector3(0f, 0.3f, 0f)));

        Assert.Equal(0, player.Health);
        Assert.Equal(50, bot.Health);
    }

    [Fact]
    public void TriggerColliderOnACharacter_CountsToo()
    {
        var explosions = _scene.Explosions();
        var bot = _scene.Character("Bot", new Vector3(1f, 0f, 0f), Team.Home);
        bot.GetComponent<CapsuleCollider>()!.IsTrigger = true;
        _scene.Host.RunFrames(2, BallScene.Frame);

        explosions.Explode(BallOf(Team.Away, new Vector3(0f, 0.3f, 0f)));

        Assert.True(bot.IsDead);
    }

    [Fact]
    public void ExplodedBall_IsInvisibleAtOnce_StaysInPlayForOneRealSecond_ThenIsPooled()
    {
        _scene.Explosions();
        var spawner = _scene.Spawner();
        var ball = (BallBehaviour)spawner.GetBall(BallType.Bomb)!;
        ball.Node.Position = new Vector3(0f, 3f, 0f);
        ball.Initialize();
        _scene.Host.RunFrames(2, BallScene.Frame);
        // Slow motion separates real time from game time: a one-second wait in game time would
        // last four real seconds here.
        _scene.Host.Time.TimeScale = 0.25f;
        var results = new List<bool>();
        // The path is a single point at the ball's resting height, reached in 0.05 s, so the
        // landing sets off the explosion.
        ball.StartRoutine(ball.ThrowRoutine([new Vector3(0f, ball.Radius, 0f)], 0.05f, results.Add));

        Assert.True(_scene.Host.RunUntil(() => ball.IsGrounded, 2.0, BallScene.Frame));
        var explodedAt = _scene.Host.Time.RealtimeSinceStartup;
        Assert.False(ball.MeshParent!.ActiveSelf);
        Assert.True(ball.IsActive);

        _scene.Host.RunFor(0.9, BallScene.Frame);
        Assert.True(ball.IsActive);
        Assert.True(_scene.Host.RunUntil(() => !ball.IsActive, 0.5, BallScene.Frame));

        // The wait ends on a frame boundary, so the window leaves a little room around one second.
        Assert.InRange(_scene.Host.Time.RealtimeSinceStartup - explodedAt, 0.98, 1.05);
        Assert.Contains(ball, spawner.BallPools.First(p => p.BallType == BallType.Bomb).Pool.InActiveObjects);
    }

    [Fact]
    public void BallTakenBackAndLentAgainWithinTheSecond_IsNotPulledFromItsNewHolder()
    {
        _scene.Explosions();
        var spawner = _scene.Spawner();
        var ball = (BallBehaviour)spawner.GetBall(BallType.Skull)!;
        ball.Initialize();
        ball.Explode();
        _scene.Host.RunFor(0.3, BallScene.Frame);

        // Takes the ball back about 0.3 s after the explosion, while its one-second wait is still
        // open.
        spawner.OnLevelCompleted(true);
        var pool = spawner.BallPools.First(p => p.BallType == BallType.Skull).Pool;
        Assert.Equal(5, pool.InActiveObjects.Count);
        // A returned ball joins the end of the list and lending starts at the front, so all five
        // must be lent before this one comes out again.
        Assert.Same(ball, pool.InActiveObjects[^1]);
        BallBaseBehaviour? lentAgain = null;
        for (var i = 0; i < 5; i++)
            lentAgain = spawner.GetBall(BallType.Skull);
        Assert.Same(ball, lentAgain);
        ball.Initialize();
        // This passes the moment, one second after the explosion, at which a wait left over from
        // the first loan would have pulled the ball back.
        _scene.Host.RunFor(1.0, BallScene.Frame);

        Assert.True(ball.IsActive);
        // Initialize must also undo the hiding done by the explosion, or the new holder would get
        // an invisible ball.
        Assert.True(ball.MeshParent!.ActiveSelf);
    }

    [Fact]
    public void ExplosionWithNobodyInRange_OnlyPlaysAndRaisesExploded()
    {
        var explosions = _scene.Explosions();
        var raised = 0;
        explosions.Exploded += _ => raised++;
        var ball = BallOf(Team.Home, new Vector3(0f, 0.3f, 0f));

        explosions.Explode(ball);

        Assert.Equal(1, raised);
        Assert.True(ball.ParticleBehaviour!.Particles[BallParticle.Explosion].IsEmitting);
    }
}
