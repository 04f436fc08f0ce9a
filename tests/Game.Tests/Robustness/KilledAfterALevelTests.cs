using Game.Content;
using Game.Flow;
using Kestrel.Backend;

namespace Game.Tests.Robustness;

/// <summary>A game process killed the moment a level is over (no quit, no pause) starts again at the level that the
/// progress reporter names next, with the win kept.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class KilledAfterALevelTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("killed-after-a-level-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void KilledRightAfterAWin_RestartsAtTheNextLevel_UnderTheStepNameTheReporterGivesIt()
    {
        bool? won = null;
        using (var game = new HeadlessGame(seed: 1, autoplay: true, dataFolder: _folder))
        {
            InGameController.GameEnded += success => won = success;
            Assert.True(game.RunUntil(() => won is not null, HeadlessGame.MaxLevelSeconds), "the first level did not end");
            Assert.Equal(2, KesGm.PlayerProgress!.StoredLevel);
            // Killed here: the game is dropped without the quit or pause notifications.
        }
        Assert.True(won);

        using (var game = new HeadlessGame(seed: 1, autoplay: true, dataFolder: _folder))
        {
            Assert.Equal(2, PlayerData.Instance.PlayerLevel);
            Assert.True(PlayerData.Instance.FirstLevelCompleted);
            Assert.Equal(PlayerData.Instance.PlayerLevel, KesGm.PlayerProgress!.StoredLevel);
        }
    }
}
