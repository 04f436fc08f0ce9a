/*
 * Checks which virtual camera the CameraController keeps enabled and what the centre view follows.
 * Rig builds a controller with three registered views, and the tests read the result from the
 * Enabled flags of those views. A MatchScene is made first in each test, before any scene object
 * is created. The first test needs frames to run before the start view is live, while Initialize
 * and ChangeCamera take effect at once.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Match;
using static Game.Match.CameraController;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class CameraControllerTests
{
    /// <summary>
    /// Returns the views along with the controller so that a test can read them, or switch one
    /// without the controller knowing.
    /// </summary>
    private static (CameraController Controller, Dictionary<CameraType, VirtualCamera> Views) Rig()
    {
        var controller = new SceneObject("Cameras").AddComponent<CameraController>();
        var views = new Dictionary<CameraType, VirtualCamera>();
        foreach (var type in new[] { CameraType.LevelStart, CameraType.Side, CameraType.Center })
        {
            var view = new SceneObject(type.ToString()).AddComponent<VirtualCamera>();
            controller.Cameras.Add(type, view);
            views[type] = view;
        }
        return (controller, views);
    }

    [Fact]
    public void AtStart_TheLevelStartViewIsLive_AndInitializeMakesTheCentreViewFollowTheCameraTarget()
    {
        using var scene = new MatchScene();
        var (controller, views) = Rig();
        scene.Host.RunFrames(2, MatchScene.Frame);
        Assert.Equal(CameraType.LevelStart, controller.ActiveCamera);
        // Exactly one view may be enabled, so the two others must have been switched off and not
        // merely outranked.
        Assert.Single(views.Values, v => v.Enabled);
        scene.Populate();
        var player = scene.Match.HomeTeam!.Player!;

        controller.Initialize(player);

        Assert.True(controller.IsInitialized);
        Assert.Equal([CameraType.Center], views.Where(v => v.Value.Enabled).Select(v => v.Key));
        var target = views[CameraType.Center].Follow!;
        Assert.Equal(CameraTargetTag, target.SceneObject.Tag);
        // The followed node is a tagged child of the player and not the player's own node.
        Assert.Same(player.Node, target.Parent);
        controller.Dispose();
        Assert.False(controller.IsInitialized);
    }

    [Fact]
    public void ChangeCamera_ToTheActiveKind_ChangesNothing_EvenIfAViewWasSwitchedElsewhere()
    {
        using var scene = new MatchScene();
        var (controller, views) = Rig();
        controller.ChangeCamera(CameraType.Side);
        // Switched on past the controller. Because Side is already the active kind, the repeated
        // request returns without touching any view, and Center stays on; a full switch would have
        // turned it off.
        views[CameraType.Center].Enabled = true;

        controller.ChangeCamera(CameraType.Side);

        Assert.True(views[CameraType.Side].Enabled);
        Assert.True(views[CameraType.Center].Enabled);
        // None has no view registered, so changing to it leaves all of them off.
        controller.ChangeCamera(CameraType.None);
        Assert.DoesNotContain(views.Values, v => v.Enabled);
    }

    [Fact]
    public void NodeWithoutACameraTargetChild_IsFollowedItself()
    {
        using var scene = new MatchScene();
        var node = new SceneObject("Plain").Node;
        // The child carries a different tag, so the search finds no target and falls back to the
        // node it was given.
        new SceneObject("Child") { Tag = "Untagged" }.Node.SetParent(node, false);

        Assert.Same(node, FindCameraTarget(node));
    }
}
