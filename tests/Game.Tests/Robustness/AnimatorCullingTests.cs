using Engine.Animation;
using Game.Tests.Flow;

namespace Game.Tests.Robustness;

/// <summary>A headless run writes humanoid poses only when something reads them; the game must not notice.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AnimatorCullingTests
{
    private sealed record Run(List<string> Levels, List<string> ClipEvents, string Hash);

    private static Run Play(bool posesSeen)
    {
        using var run = new GameRun(seed: 7);
        var animation = run.Game.Host.GetOrAddSystem<AnimationSystem>();
        animation.PosesSeen = posesSeen;
        var events = new List<string>();
        animation.ClipEventFired += (animator, name) =>
            events.Add($"{run.Game.Host.Time.FrameCount} {animator.SceneObject.Name} {name} {animator.GetCurrentStateInfo().NormalizedTime:R} " +
            $"{animator.GetBoneTransform(HumanBodyBones.RightHand)?.Position:R}");
        var reports = run.Game.PlayLevels(3);
        Assert.Empty(run.Errors());
        return new Run(reports.Select(r => r.HashText()).ToList(), events, run.Game.StateHash());
    }

    /// <summary>Each clip event is compared with its frame, state time and the hand's world position at that moment.</summary>
    [Fact]
    public void CulledPoses_KeepEveryClipEventTheLevelsAndTheStateHash()
    {
        var drawn = Play(posesSeen: true);
        var culled = Play(posesSeen: false);

        Assert.NotEmpty(drawn.ClipEvents);
        Assert.Equal(drawn.ClipEvents, culled.ClipEvents);
        Assert.Equal(drawn.Levels, culled.Levels);
        Assert.Equal(drawn.Hash, culled.Hash);
    }
}
