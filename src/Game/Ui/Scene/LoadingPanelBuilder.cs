/*
 * Assembles the loading screen's element tree in code under the given root and returns the
 * LoadingPanel component on top of it. The background and glow hang from the stretched root, while
 * the ball, texts and spinner go into the frame that GameUiBuilder makes.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Typography;

namespace Game.Ui.Scene;

/// <summary>The loading panel's scene: the title over the night sky, a spinning ball and a tip.</summary>
public static class LoadingPanelBuilder
{
    public static LoadingPanel Build(RectTransform panelRoot)
    {
        var root = UiKit.Stretch(UiObjects.CreateElement("LoadingPanel", panelRoot));
        var background = UiKit.Fill("Background", root, UiPalette.Night);
        // UiKit icons and labels have raycasts switched off, so presses over them fall to this
        // full-size background.
        background.RaycastTarget = true;
        var glow = UiKit.Icon("Glow", root, GameSprites.Glow, new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(900, 900));
        glow.Color = UiPalette.Home.WithAlpha(0.6f);
        var frame = GameUiBuilder.Frame(root);
        var centre = new Vector2(0.5f, 0.5f);

        var ball = UiKit.Icon("Ball", frame, GameSprites.BallIcon, centre, new Vector2(0, 300), new Vector2(380, 380));
        // A negative speed turns clockwise: 360 / 60 gives one turn in six seconds, against 1.5
        // seconds at the component's default of -240.
        ball.SceneObject.AddComponent<Spinner>().Speed = -60f;
        UiKit.Label("Title", frame, "DODGEBALL", 140, UiPalette.Gold, centre, new Vector2(0, -20), new Vector2(1000, 180))
            .WithOutline(UiPalette.GoldDark, 6f).WithShadow(8f);
        UiKit.Label("Subtitle", frame, "TEAM BATTLE", 56, UiPalette.White.WithAlpha(0.85f), centre, new Vector2(0, -150), new Vector2(800, 80))
            .WithShadow();

        UiKit.Spinner("Spinner", frame, centre, new Vector2(0, -520), 120, UiPalette.Gold);
        UiKit.Label("Loading", frame, "LOADING...", 48, UiPalette.White, centre, new Vector2(0, -640), new Vector2(600, 70)).WithShadow();
        // UiKit.Label turns wrapping off, so it is turned on here to let the tip break inside its
        // 960-wide box.
        UiKit.Label("Tip", frame, "Drag to dodge. Stand on the ring to catch!", 40, UiPalette.White.WithAlpha(0.7f), new Vector2(0.5f, 0f),
            new Vector2(0, 140), new Vector2(960, 120), bold: false).Wrapping = true;

        var panel = root.SceneObject.AddComponent<LoadingPanel>();
        return panel;
    }
}
