using System.Numerics;
using Engine.Ui;
using Engine.Ui.Layout;
using Game.Flow;
using Kestrel.Navigation.Panels;

namespace Game.Ui.Scene;

/// <summary>The game's three panels, built for the scene.</summary>
public sealed record GamePanels(LoadingPanel Loading, InGamePanel InGame, GameOverPanel GameOver);

/// <summary>Builds the game's screens into the navigation roots of the composition root.</summary>
/// <remarks>
/// Every screen is laid out in a 1080 × 1920 frame centred on its canvas; backgrounds stretch over the whole canvas.
/// Add <see cref="CanvasFit"/> to the canvas (<see cref="FitCanvas"/>) so the frame stays whole in any window shape.
/// Views are returned inactive, ready to be registered with their managers.
/// </remarks>
public static class GameUiBuilder
{
    public static readonly Vector2 FrameSize = new(1080f, 1920f);

    /// <summary>Builds the loading, in-game and game-over panels under <paramref name="panelRoot"/> (inactive).</summary>
    public static GamePanels BuildPanels(RectTransform panelRoot)
    {
        ArgumentNullException.ThrowIfNull(panelRoot);
        var loading = LoadingPanelBuilder.Build(panelRoot);
        var inGame = InGamePanelBuilder.Build(panelRoot);
        var gameOver = GameOverPanelBuilder.Build(panelRoot, adsAvailable: false, leaderboardActive: true);
        loading.SceneObject.SetActive(false);
        inGame.SceneObject.SetActive(false);
        gameOver.SceneObject.SetActive(false);
        return new GamePanels(loading, inGame, gameOver);
    }

    /// <summary>Registers the panels under their content types.</summary>
    public static void Register(PanelManager manager, GamePanels panels)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(panels);
        manager.AddDefinition(GameContentTypes.LoadingPanel, panels.Loading);
        manager.AddDefinition(GameContentTypes.InGamePanel, panels.InGame);
        manager.AddDefinition(GameContentTypes.GameOverPanel, panels.GameOver);
    }

    /// <summary>Keeps the reference frame whole on <paramref name="canvas"/> in any window shape.</summary>
    public static CanvasFit FitCanvas(Canvas canvas) => canvas.SceneObject.GetComponent<CanvasFit>() ?? canvas.SceneObject.AddComponent<CanvasFit>();

    /// <summary>The centred 1080 × 1920 frame a screen lays its content out in.</summary>
    public static RectTransform Frame(RectTransform screen)
    {
        var frame = UiObjects.CreateElement("Frame", screen);
        frame.SetAnchors(new Vector2(0.5f, 0.5f));
        frame.SizeDelta = FrameSize;
        frame.AnchoredPosition = Vector2.Zero;
        return frame;
    }
}
