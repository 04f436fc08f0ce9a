/*
 * Checks how InGameController picks a level template from a player level: levels count from 1 and
 * wrap around the list, lower values fall back to the first entry with a warning, and an empty
 * list throws. The constructor registers templates under full resource names but gives the
 * controller the short names, so the returned template shows both the choice and the lookup.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Engine.Templates;
using Game.Flow;
using Kestrel.Runtime;

namespace Game.Tests.Flow;

[Collection(StaticStateCollection.Name)]
public sealed class LevelChoiceTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly LogCapture _log = new();
    private readonly InGameController _controller;

    public LevelChoiceTests()
    {
        InGameController.ResetForTests();
        Resources.ResetForTests();
        foreach (var name in new[] { "A", "B", "C" })
            Resources.Register("Levels/Level_" + name, new BuilderTemplate("Level_" + name, () => new SceneObject(name)));
        _controller = new SceneObject("InGame").AddComponent<InGameController>();
        _controller.Levels = ["A", "B", "C"];
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        Resources.ResetForTests();
        InGameController.ResetForTests();
    }

    /// <summary>
    /// With three entries the expected index is (playerLevel - 1) % 3: level 4 gives 0, Level_A,
    /// and level 11 gives 10 % 3 = 1, Level_B.
    /// </summary>
    [Theory]
    [InlineData(1, "Level_A")]
    [InlineData(2, "Level_B")]
    [InlineData(3, "Level_C")]
    [InlineData(4, "Level_A")]
    [InlineData(11, "Level_B")]
    public void GetLevelToLoad_CyclesThroughTheList(int playerLevel, string template) =>
        Assert.Equal(template, _controller.GetLevelToLoad(playerLevel)!.Name);

    /// <summary>
    /// A bare remainder fails here: 0 gives index -1, and int.MinValue - 1 wraps to int.MaxValue,
    /// whose remainder of 1 would pick Level_B.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    public void GetLevelToLoad_BelowLevelOne_PlaysTheFirstLevel_WithAWarning(int playerLevel)
    {
        Assert.Equal("Level_A", _controller.GetLevelToLoad(playerLevel)!.Name);
        Assert.True(_log.Contains(LogLevel.Warning, "below 1"));
    }

    [Fact]
    public void GetLevelToLoad_WithAnEmptyList_SaysWhatIsWrong()
    {
        _controller.Levels = [];

        var error = Assert.Throws<InvalidOperationException>(() => _controller.GetLevelToLoad(1));
        Assert.Contains("level list is empty", error.Message);
    }
}
