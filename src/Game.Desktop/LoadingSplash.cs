using Engine.Desktop.Platform;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Ui;
using Game.Content;
using Game.Ui.Scene;

namespace Game.Desktop;

/// <summary>Draws the loading panel once, as soon as the window and the renderer are there, before the game scene is
/// built: the window shows the game's first screen instead of staying blank while the scene, the console and the
/// sound start.</summary>
/// <remarks>
/// The panel is the scene's own loading panel, built by the same builder on a canvas of the same order and fit, so
/// the first frame is the picture the scene's loading panel shows from its first frame on. It is a picture only: it
/// is taken away right after it was presented, and the scene (whose bootstrap opens its loading panel while the
/// readiness gate is closed) takes over from the next frame.
/// </remarks>
internal static class LoadingSplash
{
    /// <summary>Builds the panel, runs one frame in the window and takes the panel away.</summary>
    public static void Show(EngineHost host, DesktopWindow window)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(window);
        var canvas = UiObjects.CreateCanvas("Loading splash", GameScene.NavigationOrder);
        GameUiBuilder.FitCanvas(canvas);
        LoadingPanelBuilder.Build(canvas.RectTransform);
        DesktopLoop.RunFrame(host, window);
        canvas.SceneObject.SetActive(false);
        SceneObject.Destroy(canvas.SceneObject);
    }
}
