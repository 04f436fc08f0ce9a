/*
 * Checks damage, explosions, running and animation state of a single character standing in a
 * CharacterScene. Damage and explosion tests call the character and read the result at once,
 * without running frames. Movement tests start a run with MoveTo and advance the host until the
 * character arrives or a fixed number of frames has passed. The order of the Died and TakenDamage
 * events is part of what is checked, since handlers depend on it.
 */
using System.Numerics;
using Engine.Animation;
using Game.Characters;
using Game.Match;

namespace Game.Tests.Characters;

[Collection(StaticStateCollection.Name)]
public sealed class CharacterBehaviourTests : IDisposable
{
    private readonly CharacterScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void KillingBlow_RaisesDiedOnceThenTakenDamage_AndLaterBlowsNothing()
    {
        var character = _scene.Character(Vector3.Zero, health: 50);
        var events = new List<string>();
        character.Died += _ => events.Add("died");
        character.TakenDamage += damage => events.Add("damage " + damage);

        // The blow exceeds the health of 50: health stops at 0, but the event carries the full 60.
        // Died comes first, and the second blow raises neither event.
        character.TakeDamage(60);
        character.TakeDamage(10);

        Assert.Equal(0, character.Health);
        Assert.True(character.IsDead);
        Assert.Equal(["died", "damage 60"], events);
    }

    [Fact]
    public void HandlerRemovedDuringDied_DoesNotHearTheKillingBlow()
    {
        var character = _scene.Character(Vector3.Zero, health: 100);
        var heard = new List<int>();
        // A named local function, because removing a handler needs a delegate equal to the added
        // one; the same lambda written twice would not match.
        void OnDamage(int damage) => heard.Add(damage);
        character.TakenDamage += OnDamage;
        // Works because Died is raised before TakenDamage and the list of handlers is read only
        // afterwards. Reversing the two, or reading the list earlier, would deliver the second 50
        // as well.
        character.Died += _ => character.TakenDamage -= OnDamage;

        character.TakeDamage(50);
        character.TakeDamage(50);

        Assert.Equal([50], heard);
    }

    [Fact]
    public void ExplosionBesideADeadBody_ThrowsItUpAndAway()
    {
        var character = _scene.Character(Vector3.Zero, health: 50);
        var ragdoll = character.Body!.RagdollHelper!;

        // The damage equals the health, so this explosion kills, and only then does the ragdoll
        // take over and receive the push.
        character.OnExplosion(new Vector3(-3f, 0f, 0f), explosionForce: 10f, explosionRadius: 4f, damage: 50);

        Assert.True(character.IsDead);
        Assert.True(ragdoll.RagdollEnabled);
        var push = ragdoll.ForceRigidbody!.Velocity;
        // The direction away from the explosion is (3, 0, 0), with 1 added upwards.
        var expected = Vector3.Normalize(new Vector3(3f, 1f, 0f));
        Assert.True(Vector3.Dot(Vector3.Normalize(push), expected) > 0.99f, $"push {push}");
        // The speed equals the force of 10 although the body stands 3 away within a radius of 4,
        // so distance does not weaken the push.
        Assert.Equal(10f, push.Length(), 0.5f);

        // A second explosion reaches the dead body again.
        character.OnExplosion(new Vector3(-3f, 0f, 0f), 10f, 4f, 50);
        // No frame has run since the first push, so the second adds to it: about 10 + 10, clearly
        // above 15.
        Assert.True(ragdoll.ForceRigidbody!.Velocity.Length() > 15f);
    }

    [Fact]
    public void ExplosionThatDoesNotKill_LeavesTheBodyAnimated()
    {
        var character = _scene.Character(Vector3.Zero, health: 100);

        // 50 of 100 health remain, so the same force that throws a dead body leaves the ragdoll
        // off.
        character.OnExplosion(new Vector3(1f, 0f, 0f), 10f, 4f, 50);

        Assert.Equal(50, character.Health);
        Assert.False(character.Body!.RagdollHelper!.RagdollEnabled);
    }

    [Theory]
    [InlineData(Team.Home, 0f, 1f)]
    [InlineData(Team.Away, 0f, -1f)]
    public void MoveTo_FacesTheOpposingHalf_AndFeedsTheWorldRunDirection(Team team, float forwardX, float forwardZ)
    {
        var character = _scene.Character(Vector3.Zero, team);

        character.MoveTo(new Vector3(3f, 0f, 4f));

        Assert.Equal(forwardX, character.Node.Forward.X, 4);
        Assert.Equal(forwardZ, character.Node.Forward.Z, 4);
        var animator = character.Body!.Animator!;
        // (3, 4) has length 5, which gives 0.6 and 0.8. Both teams expect the same values although
        // they face opposite ways, so the animator gets world axes and not the character's own.
        Assert.Equal(0.6f, animator.GetFloat(HumanoidAnimations.DirX), 4);
        Assert.Equal(0.8f, animator.GetFloat(HumanoidAnimations.DirZ), 4);
        Assert.Equal(AnimationData.Run, character.Body.CurrentState);
    }

    [Fact]
    public void Run_EndsAtTheDestination_WithDestinationReachedAndIdle_WhileTheFacingStays()
    {
        var character = _scene.Character(Vector3.Zero, Team.Away);
        var reached = 0;
        character.DestinationReached += () => reached++;

        character.MoveTo(new Vector3(2f, 0f, 0f));
        // The 5 s limit makes a run that never arrives fail here instead of looping for ever.
        Assert.True(_scene.Host.RunUntil(() => reached > 0, 5.0));

        Assert.Equal(1, reached);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), character.Node.Position) < 0.2f, $"at {character.Node.Position}");
        Assert.Equal(AnimationData.Idle, character.Body!.CurrentState);
        // The run went along x, yet the away character still looks towards −z.
        Assert.Equal(-1f, character.Node.Forward.Z, 3);
    }

    [Fact]
    public void Stop_EndsTheRunWithoutDestinationReached()
    {
        var character = _scene.Character(Vector3.Zero);
        var reached = 0;
        character.DestinationReached += () => reached++;
        character.MoveTo(new Vector3(0f, 0f, -8f));
        // Ten frames are a sixth of a second, enough to get moving but far from covering the 8
        // units.
        _scene.Host.RunFrames(10, CharacterScene.Frame);

        character.Stop();
        var stoppedAt = character.Node.Position;
        _scene.Host.RunFrames(60, CharacterScene.Frame);

        Assert.Equal(0, reached);
        // One second later the body may have slid a little while coming to rest, but it must not
        // have gone on running.
        Assert.True(Vector3.Distance(stoppedAt, character.Node.Position) < 0.5f);
        Assert.Equal(AnimationData.Idle, character.Body!.CurrentState);
    }

    [Fact]
    public void MoveTo_OfADeadCharacter_OnlyStops()
    {
        var character = _scene.Character(Vector3.Zero);
        // 100 damage exceeds the default health of 50.
        character.TakeDamage(100);

        character.MoveTo(new Vector3(5f, 0f, 0f));
        _scene.Host.RunFrames(30, CharacterScene.Frame);

        Assert.Equal(AnimationData.Idle, character.Body!.CurrentState);
        Assert.True(character.Node.Position.X < 0.1f);
    }

    [Fact]
    public void ChangeAnimationState_ToTheCurrentState_LeavesHasBallAsItWas()
    {
        var character = _scene.Character(Vector3.Zero);
        var body = character.Body!;
        var before = body.Animator!.GetFloat(CharacterBodyBehaviour.HasBallParamId);

        // The character already idles, so the call returns without touching the parameter; callers
        // cannot use it to change only the ball flag.
        body.ChangeAnimationState(AnimationData.Idle, hasBall: true);

        Assert.Equal(before, body.Animator.GetFloat(CharacterBodyBehaviour.HasBallParamId));
        // A real change of state does write the flag.
        body.ChangeAnimationState(AnimationData.Celebrate, hasBall: true);
        Assert.Equal(1f, body.Animator.GetFloat(CharacterBodyBehaviour.HasBallParamId));
    }
}
