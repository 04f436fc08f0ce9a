/*
 * Exercises the confetti launcher, whose static Launch plays the batches of enabled launchers in
 * turn and whose static LaunchEnd reports that a sequence is over. A batch's delay is waited
 * before that batch fires, counted from the one before it. The helpers build effects that are at
 * rest and a launcher configured with batches; the tests then step the scene's clock and look at
 * emission, particle counts and the number of LaunchEnd calls.
 */
using Engine.Effects;
using Engine.Scenes;
using Game.Balls;

namespace Game.Tests.Balls;

/// <summary>
/// Launch, LaunchEnd and SceneHasConfetti are static, so these tests must not run beside others
/// that use them.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ConfettiTests : IDisposable
{
    private readonly BallScene _scene = new(ground: false);

    public void Dispose() => _scene.Dispose();

    private static ParticleEffect Confetti(string name)
    {
        var effect = new SceneObject(name).AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Duration = 0.2f;
        effect.Bursts.Add(new ParticleBurst(0f, 10));
        // With a single burst of 10, no steady emission and a life of 3 s, which is longer than
        // any test here runs, ParticleCount tells how many bursts are alive: 10 for one, 20 for
        // two.
        effect.MinLifetime = effect.MaxLifetime = 3f;
        effect.EmissionRate = 0f;
        // Leaves the effect stopped and empty, so emission seen later comes from a launch.
        effect.Stop(clear: true);
        return effect;
    }

    private ConfettiBehaviour Launcher(float delayAfterSequence, params ConfettiBatch[] batches)
    {
        var launcher = new SceneObject("Launcher").AddComponent<ConfettiBehaviour>();
        launcher.Configure(batches, delayAfterSequence);
        _scene.Host.RunFrames(1, BallScene.Frame);
        return launcher;
    }

    [Fact]
    public void Batches_WithDelays0_05And0005_FireAtOnce_AfterHalfASecond_AndWithTheOneBefore()
    {
        var (first, second, third) = (Confetti("First"), Confetti("Second"), Confetti("Third"));
        Launcher(0f, new ConfettiBatch([first], 0f), new ConfettiBatch([second], 0.5f), new ConfettiBatch([third], 0.005f));
        var ends = 0;
        ConfettiBehaviour.LaunchEnd += () => ends++;

        ConfettiBehaviour.Launch();
        _scene.Host.RunFrames(1, BallScene.Frame);
        Assert.Equal((true, false, false), (first.IsEmitting, second.IsEmitting, third.IsEmitting));

        // Together with the frame above this stays just short of the second batch's 0.5 s.
        _scene.Host.RunFor(0.45, BallScene.Frame);
        Assert.False(second.IsEmitting);
        // RunUntil stops on the frame in which the second batch starts, so the next two checks
        // show that the third batch and LaunchEnd came in that same frame.
        Assert.True(_scene.Host.RunUntil(() => second.IsEmitting, 0.2, BallScene.Frame));
        Assert.True(third.IsEmitting);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void LaunchEnd_WaitsTheDelayAfterTheSequence()
    {
        Launcher(0.3f, new ConfettiBatch([Confetti("Only")], 0f));
        var ends = 0;
        ConfettiBehaviour.LaunchEnd += () => ends++;

        ConfettiBehaviour.Launch();
        _scene.Host.RunFor(0.25, BallScene.Frame);
        Assert.Equal(0, ends);
        // Brings the total to about 0.35 s, past the delay of 0.3 s.
        _scene.Host.RunFor(0.1, BallScene.Frame);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void SecondLaunch_RestartsTheSequenceFromTheFirstBatchAndFromNothing()
    {
        var (first, second) = (Confetti("First"), Confetti("Second"));
        Launcher(0f, new ConfettiBatch([first], 0f), new ConfettiBatch([second], 0.5f));
        var ends = 0;
        ConfettiBehaviour.LaunchEnd += () => ends++;
        ConfettiBehaviour.Launch();
        _scene.Host.RunFor(0.3, BallScene.Frame);
        Assert.Equal(10, first.ParticleCount);

        ConfettiBehaviour.Launch();
        _scene.Host.RunFor(0.3, BallScene.Frame);

        // Restarted 0.3 s ago: the second batch (0.5 s in) has not fired yet, and the first holds one burst only.
        Assert.Equal(10, first.ParticleCount);
        Assert.Equal(0, second.ParticleCount);
        _scene.Host.RunFor(0.3, BallScene.Frame);
        // By now 0.9 s have passed since the first launch and 0.6 s since the second. Had the
        // first sequence kept running, it would have raised LaunchEnd too and the count would be
        // 2.
        Assert.Equal(1, ends);
    }

    [Fact]
    public void OnlyEnabledLaunchersFire_AndWithNoneLaunchDoesNothing()
    {
        Assert.False(ConfettiBehaviour.SceneHasConfetti);
        // With no launcher in the scene this call only has to return without throwing.
        ConfettiBehaviour.Launch();

        var effect = Confetti("Paper");
        var launcher = Launcher(0f, new ConfettiBatch([effect], 0f));
        Assert.True(ConfettiBehaviour.SceneHasConfetti);
        launcher.Enabled = false;
        Assert.False(ConfettiBehaviour.SceneHasConfetti);

        ConfettiBehaviour.Launch();
        _scene.Host.RunFor(0.2, BallScene.Frame);

        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void BatchWithoutEffects_StillWaitsItsDelay()
    {
        var late = Confetti("Late");
        Launcher(0f, new ConfettiBatch([], 0.4f), new ConfettiBatch([late], 0f));

        ConfettiBehaviour.Launch();
        _scene.Host.RunFor(0.3, BallScene.Frame);
        Assert.False(late.IsEmitting);
        _scene.Host.RunFor(0.2, BallScene.Frame);

        // The empty batch uses up 0.4 s and the late one follows without delay. At 0.5 s its
        // emission of 0.2 s is still going on, so IsEmitting is a valid check here.
        Assert.True(late.IsEmitting);
    }
}
