/*
 * Tests which camera GameHelper.MainCamera returns: the captured one while it lives, then
 * whichever is the current main camera, or null if there is none. Cameras become main through
 * their tag, and ResetForTests is called to set up the captured one.
 */
using Engine.Rendering;
using Engine.Scenes;
using Kestrel.Runtime;

namespace Kestrel.Tests.Runtime;

[Collection(StaticStateCollection.Name)]
public sealed class GameHelperTests : IDisposable
{
    private readonly RuntimeScope _scope = new(debugMode: false);

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void MainCamera_KeepsTheCapturedCamera_ThenFallsBackToTheCurrentMainWithoutStoringIt()
    {
        var first = MainCamera("first");
        // Called while only the first camera exists, so that is the one captured.
        GameHelper.ResetForTests();
        var second = MainCamera("second");
        Assert.Same(first, GameHelper.MainCamera);

        SceneObject.Destroy(first.SceneObject);
        _scope.Host.Tick(1 / 60.0);
        Assert.Same(second, GameHelper.MainCamera);

        // Without its tag the second camera is no longer main; had the fallback stored it, it
        // would still be returned below.
        second.SceneObject.Tag = "Untagged";
        var third = MainCamera("third");
        Assert.Same(third, GameHelper.MainCamera);
    }

    [Fact]
    public void MainCamera_NoCamera_IsNull()
    {
        GameHelper.ResetForTests();

        Assert.Null(GameHelper.MainCamera);
    }

    private static Camera MainCamera(string name)
    {
        var sceneObject = new SceneObject(name) { Tag = Camera.MainCameraTag };
        return sceneObject.AddComponent<Camera>();
    }
}
