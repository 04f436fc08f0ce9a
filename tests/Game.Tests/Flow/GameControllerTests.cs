/*
 * Checks GameController's one-time initialization gate and its static events. A fresh controller
 * is built for each test on a scene object under its own EngineHost, with preferences in a
 * temporary folder. Callbacks and events are registered on the static type while the gate is set
 * on the instance, so GameStatics.Reset runs before and after each test to keep subscribers from
 * carrying over.
 */
using Engine.Hosting;
using Engine.Preferences;
using Engine.Scenes;
using Game.Content;
using Game.Flow;

namespace Game.Tests.Flow;

[Collection(StaticStateCollection.Name)]
public sealed class GameControllerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("game-controller-").FullName;
    private readonly EngineHost _host;
    private readonly GameController _controller;

    public GameControllerTests()
    {
        GameStatics.Reset();
        _host = new EngineHost();
        Prefs.Open(Path.Combine(_folder, "prefs.db"));
        _controller = new SceneObject("Game").AddComponent<GameController>();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
        Prefs.Close();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void DoAfterInitialized_BeforeTheGate_RunsOnceWhenItOpens_AndNotOnLaterReports()
    {
        var runs = 0;
        GameController.DoAfterInitialized(() => runs++);
        Assert.Equal(0, runs);

        _controller.IsInitialized = true;
        Assert.Equal(1, runs);
        // Closing and reopening the gate are both real changes, so a callback still queued after
        // the first opening would run again and make the count 2.
        _controller.IsInitialized = false;
        _controller.IsInitialized = true;

        Assert.Equal(1, runs);
    }

    [Fact]
    public void DoAfterInitialized_AfterTheGate_RunsAtOnce()
    {
        _controller.IsInitialized = true;
        var runs = 0;

        GameController.DoAfterInitialized(() => runs++);

        Assert.Equal(1, runs);
    }

    [Fact]
    public void IsInitialized_ReportsOnlyChanges()
    {
        var reports = new List<bool>();
        GameController.Initialized += reports.Add;

        // The value starts as false, so this assignment changes nothing; of the three, only the
        // step from false to true is reported.
        _controller.IsInitialized = false;
        _controller.IsInitialized = true;
        _controller.IsInitialized = true;

        Assert.Equal([true], reports);
    }

    [Fact]
    public void InsufficientFunds_RaisesItsEvent()
    {
        var raised = 0;
        GameController.InsufficientFundOccured += () => raised++;

        GameController.InsufficientFunds();

        Assert.Equal(1, raised);
    }
}
