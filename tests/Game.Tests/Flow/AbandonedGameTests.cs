/*
 * Checks that a game leaves nothing behind for the next one, neither in its results nor in
 * listeners on the shared debug options.
 */
using Game.Flow;
using Game.Match;

namespace Game.Tests.Flow;

[Collection(StaticStateCollection.Name)]
public sealed class AbandonedGameTests
{
    [Fact]
    public void AGameAfterAnAbandonedMatch_RepeatsTheLevelsAndHashOfAGameWithoutOne()
    {
        var fresh = GameRun.Play(9, 2);
        using (var abandoned = new GameRun(seed: 3))
        {
            var matchStarted = false;
            MatchController.MatchStarted += () => matchStarted = true;
            Assert.True(abandoned.RunUntil(() => matchStarted));
            // Mid-match: balls in flight, teams subscribed, routines waiting.
            abandoned.Game.Frames(240);
            // No report means no level was finished, so the run really is dropped in the middle of
            // a match when the using block disposes it.
            Assert.Empty(abandoned.Game.Recorder.Reports);
        }

        var again = GameRun.Play(9, 2);

        Assert.Equal(fresh.Lines, again.Lines);
        Assert.Equal(fresh.Hash, again.Hash);
    }

    [Fact]
    public void AFreshGame_ForgetsTheDebugOptionsListenersOfTheLastOne()
    {
        var heard = new List<string?>();
        // The handler is never removed; the run is disposed right after it is added, and the next
        // game must start without it.
        using (new GameRun(autoplay: false))
            SROptions.Current.PropertyChanged += (_, e) => heard.Add(e.PropertyName);

        using var next = new GameRun(autoplay: false);
        SROptions.Current.Level = 4;

        Assert.Empty(heard);
    }
}
