/*
 * Builds the game's screens over a drawn court and opens the one that a preview name asks for.
 * Build is the full path: it checks the name, writes sample values into the shared player record,
 * builds the scene and then opens the screen, so the record is filled before a panel opens. The
 * name steers each of these stages: it picks the sample league figures, the game-over layout and
 * the shade, and at last the manager and parameters used for opening. BuildScene can also be
 * called alone; it then opens no screen and leaves the player record as it is.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;
using Game.Flow;
using Game.Match;
using Game.Ui.Prompts;
using Game.Ui.Scene;
using Kestrel.Navigation;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Panels;
using Kestrel.Navigation.Popups;
using Kestrel.Runtime;
using Kestrel.Stats;
using StatKeys = Game.Flow.StatKeys;

namespace Game.Ui.Preview;

/// <summary>Opens one of the game's screens with sample data, for looking at it and for pictures of it.</summary>
/// <remarks>Builds the screens and their managers in the current host's scene, over a still picture of a court, and
/// opens the named screen through its manager. Needs an open preference store (the player record is loaded from it).</remarks>
public static class UiPreview
{
    /// <summary>
    /// Build accepts exactly these strings, compared case-sensitively. Open has no default case, so
    /// a name added here without a case there would build the scene and show no screen.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "loading", "ingame", "matchmaking", "skins", "gameover-win", "gameover-loss", "gameover-claim", "league",
        "gameover-ads", "gameover-emoji", "update", "tracking", "loading-overlay", "no-internet", "consent", "ads-not-ready",
    ];

    /// <exception cref="ArgumentException">The name is not one of <see cref="Names"/>.</exception>
    public static UiPreviewScene Build(string name)
    {
        // Comes before the record and the scene are touched, so a wrong name leaves no sample
        // values behind.
        if (!Names.Contains(name))
            throw new ArgumentException($"There is no preview '{name}'; the previews are: {string.Join(", ", Names)}.", nameof(name));
        LoadSampleRecord(name);
        var scene = BuildScene(name);
        Open(scene, name);
        return scene;
    }

    /// <summary>The screens and their managers, as the game's composition root builds them.</summary>
    public static UiPreviewScene BuildScene(string? name = null)
    {
        // The backdrop has its own canvas with sorting order 0, so it stays below the screens'
        // canvas at 10.
        BuildBackdrop();
        var canvas = UiObjects.CreateCanvas("Ui", sortingOrder: 10);
        GameUiBuilder.FitCanvas(canvas);
        var panelRoot = UiKit.Stretch(UiObjects.CreateElement("Panels", canvas.RectTransform));
        var popupRoot = UiKit.Stretch(UiObjects.CreateElement("Popups", canvas.RectTransform));
        var overlayRoot = UiKit.Stretch(UiObjects.CreateElement("Overlays", canvas.RectTransform));
        // These five prompts get a 60% shade between the court and the prompt. It goes into the
        // popup root even for prompts that the overlay manager opens, and it is created before the
        // prompts. A null name matches none of them.
        if (name is "update" or "tracking" or "no-internet" or "consent" or "ads-not-ready")
            UiKit.Fill("Backdrop", popupRoot, UiPalette.Shade.WithAlpha(0.6f));

        var panels = panelRoot.SceneObject.AddComponent<PanelManager>();
        var popups = popupRoot.SceneObject.AddComponent<PopupManager>();
        var overlays = overlayRoot.SceneObject.AddComponent<OverlayManager>();
        var adsLayout = name == "gameover-ads";
        var emojiLayout = name == "gameover-emoji";
        GamePanels gamePanels;
        // The ads and emoji layouts need their own flags for the game-over builder, so the panels
        // are put together here. "gameover-ads" gives adsAvailable and leaderboardActive both
        // true; "gameover-emoji" gives both false. Other names, and null, take the game's normal
        // set.
        if (adsLayout || emojiLayout)
        {
            var loading = LoadingPanelBuilder.Build(panelRoot);
            var inGame = InGamePanelBuilder.Build(panelRoot);
            var gameOver = GameOverPanelBuilder.Build(panelRoot, adsAvailable: adsLayout, leaderboardActive: !emojiLayout);
            // The game-over builder leaves its root active, so without this step the views would
            // lie over each other before the manager opens one.
            foreach (var view in new SceneObject[] { loading.SceneObject, inGame.SceneObject, gameOver.SceneObject })
                view.SetActive(false);
            gamePanels = new GamePanels(loading, inGame, gameOver);
        }
        else
        {
            gamePanels = GameUiBuilder.BuildPanels(panelRoot);
        }
        // Panels and prompts must be registered before Open runs, because it asks the managers for
        // a view by content type or parameters and not by reference.
        GameUiBuilder.Register(panels, gamePanels);
        var prompts = PromptsBuilder.BuildAndRegister(popups, overlays);
        return new UiPreviewScene(canvas, panels, popups, overlays, gamePanels, prompts);
    }

    private static void LoadSampleRecord(string name)
    {
        // An existing currency stat means that the stats are already set up, for example by an
        // earlier preview in the same process, and they are not initialized again.
        if (!PlayerStats.HasStat(StatKeys.CurrencyAmount))
            PlayerStats.Initialize(PlayerData.Stats);
        var player = PlayerData.Instance;
        player.CurrencyAmount = 12_480;
        player.PlayerLevel = 7;
        // "league" opens the same screen as "gameover-win"; the league index (2, not 1) and the
        // position (57, not 96) are what set it apart.
        player.LeaderboardLeagueIndex = name == "league" ? 2 : 1;
        player.LeaderboardPosition = name == "league" ? 57 : 96;
    }

    private static void Open(UiPreviewScene scene, string name)
    {
        switch (name)
        {
            case "loading":
                scene.Panels.Open(GameContentTypes.LoadingPanel);
                break;
            case "ingame" or "matchmaking" or "skins":
                OpenInGame(scene, name);
                break;
            case "gameover-win" or "gameover-ads" or "gameover-emoji" or "league":
                // One request serves four names. What differs was settled earlier: the layout in
                // BuildScene, the league figures in LoadSampleRecord.
                scene.Panels.Open(new GameOverPanelParams(true, 150, null));
                break;
            case "gameover-loss":
                scene.Panels.Open(new GameOverPanelParams(false, 120, null));
                break;
            case "gameover-claim":
                scene.Panels.Open(new GameOverPanelParams(true, 180, null));
                var panel = scene.GamePanels.GameOver;
                // The claim button may be missing or locked just after opening, so the press waits
                // until it exists and accepts input. The condition reads ClaimButton anew at each
                // check, which is why the press may rely on it not being null.
                CoroutineController.DoAfterCondition(() => panel.ClaimButton is { } claim && claim.IsInteractable(), () => panel.ClaimButton!.Press());
                break;
            case "update":
                scene.Popups.Register(CommonContentTypes.UpdateRequiredPopup);
                break;
            case "tracking":
                scene.Overlays.Open(new IDFAAuthorizationOverlayParams(openedAtStart: true, isInitial: true));
                break;
            case "loading-overlay":
                scene.Panels.Open(GameContentTypes.LoadingPanel);
                // The overlay is opened over the loading panel, so this name needs both managers.
                scene.Overlays.Open(CommonContentTypes.LoadingOverlay);
                break;
            case "no-internet":
                scene.Overlays.Open(CommonContentTypes.NoInternetOverlay);
                break;
            case "consent":
                scene.Overlays.Open(PromptsBuilder.ConsentContentType);
                break;
            case "ads-not-ready":
                scene.Overlays.Open(AdContentTypes.AdsNotReadyOverlay);
                break;
        }
    }

    private static void OpenInGame(UiPreviewScene scene, string name)
    {
        scene.Panels.Open(GameContentTypes.InGamePanel);
        var panel = scene.GamePanels.InGame;
        // Two scores for Home and one for Away make the two sides of the display differ. A panel
        // without a score element skips them.
        panel.ScoreElement?.OnTeamScored(Team.Home);
        panel.ScoreElement?.OnTeamScored(Team.Home);
        panel.ScoreElement?.OnTeamScored(Team.Away);
        if (name == "matchmaking")
            panel.OnMatchmakingStarted();
        if (name == "skins")
            panel.SkinShop?.Toggle(true);
        // All three in-game names get the health bar, at a fixed offset and with 30 damage applied
        // so that it does not look untouched.
        if (panel.HealthBar is { } bar)
        {
            bar.Toggle(true);
            bar.RectTransform().AnchoredPosition = new Vector2(-160, -330);
            bar.ApplyDamage(30);
        }
    }

    /// <summary>
    /// The behaviour must sit on a UI element: the "!" only quiets the compiler, and a missing
    /// component would reach the caller as null.
    /// </summary>
    private static RectTransform RectTransform(this Behaviour behaviour) => behaviour.SceneObject.GetComponent<RectTransform>()!;

    /// <summary>A still court behind the screens: sky, far wall, the two halves and a few players in team colours.</summary>
    private static void BuildBackdrop()
    {
        var canvas = UiObjects.CreateCanvas("PreviewBackdrop", sortingOrder: 0);
        GameUiBuilder.FitCanvas(canvas);
        var root = canvas.RectTransform;
        UiKit.Fill("Sky", root, Color.FromBytes(0x8F, 0xD3, 0xFF));
        var ground = UiObjects.Create<Image>("Ground", root);
        // Anchors are fractions of the canvas, and a zero SizeDelta makes the image fill exactly
        // the span between them. The ground thus covers the lower 62% at any screen size, with the
        // sky above it.
        ground.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0.62f));
        ground.RectTransform.SizeDelta = Vector2.Zero;
        ground.Color = Color.FromBytes(0xC9, 0xB0, 0x8A);
        var away = UiObjects.Create<Image>("AwayHalf", root);
        // The far half is 0.84 of the width and the near half below 0.96, which suggests depth
        // without a camera.
        away.RectTransform.SetAnchors(new Vector2(0.08f, 0.36f), new Vector2(0.92f, 0.6f));
        away.RectTransform.SizeDelta = Vector2.Zero;
        away.Color = Color.FromBytes(0xE8, 0xA4, 0x6A);
        var home = UiObjects.Create<Image>("HomeHalf", root);
        home.RectTransform.SetAnchors(new Vector2(0.02f, 0.04f), new Vector2(0.98f, 0.355f));
        home.RectTransform.SizeDelta = Vector2.Zero;
        home.Color = Color.FromBytes(0x7F, 0xAE, 0xEA);
        var line = UiObjects.Create<Image>("CentreLine", root);
        // Runs from 0.355 to 0.362, so it covers the gap between the home half's top (0.355) and
        // the away half's bottom (0.36).
        line.RectTransform.SetAnchors(new Vector2(0.05f, 0.355f), new Vector2(0.95f, 0.362f));
        line.RectTransform.SizeDelta = Vector2.Zero;
        line.Color = Color.White;
        // One white disc serves all the heads; the colour set on each image tints it.
        var disc = SpriteKit.Circle(96, Color.White);
        // Each entry is an anchor point, a body width and a team colour. The near Home player is
        // the widest, at 110 against 64 to 72 for the far ones.
        foreach (var (x, y, size, colour) in new[]
                 {
                     (0.3f, 0.48f, 70f, UiPalette.Away), (0.52f, 0.52f, 64f, UiPalette.Away), (0.72f, 0.46f, 72f, UiPalette.Away),
                     (0.5f, 0.2f, 110f, UiPalette.Home),
                 })
        {
            var player = UiObjects.Create<Image>("Player", root);
            player.RectTransform.SetAnchors(new Vector2(x, y));
            // The other measures follow from the width: 110 gives a body of 110 by 176 and a head
            // 88 across, centred 27.5 above the body's top edge.
            player.RectTransform.SizeDelta = new Vector2(size, size * 1.6f);
            player.Sprite = UiKit.CardSprite(30, Color.White);
            player.Type = ImageType.Sliced;
            player.Color = colour;
            var head = UiKit.Icon("Head", player.RectTransform, disc, new Vector2(0.5f, 1f), new Vector2(0, size * 0.25f), new Vector2(size * 0.8f, size * 0.8f));
            head.Color = Color.FromBytes(0xFF, 0xD3, 0xB0);
        }
    }
}
