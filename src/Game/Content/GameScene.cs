using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Templates;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Game.Balls;
using Game.Content.Levels;
using Game.Flow;
using Game.Match;
using Game.Ui;
using Game.Ui.Scene;
using Kestrel.Analytics;
using Kestrel.Backend;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Panels;
using Kestrel.Navigation.Popups;

namespace Game.Content;

/// <summary>The game scene, built the same way for the window and for headless runs: the main camera and its rig, the
/// touch surface and input controller, the navigation managers with their views, the tutorial hints, the pause card,
/// the cover, the backend controller, analytics and social start-up, the ball supply, the explosion controller, the
/// level controller and, last, the bootstrap that starts the level cycle.</summary>
/// <remarks>Everything is built inside one template, so every component awakes with its fields set and the bootstrap
/// finds the managers it opens panels on. Call once per host; the template builders are registered first.</remarks>
public sealed class GameScene
{
    /// <summary>Drawing order of the canvases: touch surface under everything, then the game's panels, the hints, the pause card and the cover.</summary>
    public const int TouchOrder = 0;
    public const int NavigationOrder = 10;
    public const int TutorialOrder = 20;
    public const int PauseOrder = 40;
    public const int CoverOrder = 100;

    private static readonly Color CoverColor = new(0.06f, 0.08f, 0.14f, 1f);

    private GameScene()
    {
    }

    public required Camera MainCamera { get; init; }

    public required InputController Input { get; init; }

    public required PanelManager Panels { get; init; }

    public required PopupManager Popups { get; init; }

    public required OverlayManager Overlays { get; init; }

    public required TutorialController Tutorials { get; init; }

    public required CrossfadeBehaviour Cover { get; init; }

    public required PauseMenu Pause { get; init; }

    public required KesGmControllerBase Backend { get; init; }

    public required InGameController InGame { get; init; }

    public required GameController Game { get; init; }

    /// <summary>Registers the template builders of the game's content (levels, balls, characters).</summary>
    public static void RegisterTemplates()
    {
        LevelBuilder.Register();
        Characters.CharacterTemplates.Register();
        Balls.BallTemplateBuilder.Register();
        Balls.BallTemplateBuilder.BuildLooks = static (type, parent, radius, _) => Looks.BallLooks.Build(type, parent, radius);
    }

    /// <summary>Builds the scene on the current host.</summary>
    public static GameScene Build(GameSceneSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        RegisterTemplates();
        // The start-up operations a build runs once when the application has loaded.
        KesGmIDFAController.Initialize();
        KesFacebookController.Initialize();
        GameScene? scene = null;
        SceneObject.Instantiate(new BuilderTemplate("Game", () =>
        {
            var root = new SceneObject("Game");
            scene = Compose(root, settings);
            return root;
        }));
        return scene!;
    }

    private static GameScene Compose(SceneObject root, GameSceneSettings settings)
    {
        var camera = BuildCamera(root.Node);

        var touchCanvas = Canvas("Touch", TouchOrder);
        var surface = UiObjects.Create<TouchSurface>("TouchSurface", touchCanvas.RectTransform);
        surface.RectTransform.StretchToParent();
        var input = surface.SceneObject.AddComponent<InputController>();
        input.SetTouchSurface(surface);

        var navigation = GameNavigation.Build(Canvas("Navigation", NavigationOrder));
        var tutorials = TutorialHints.Build(Canvas("Tutorials", TutorialOrder).RectTransform);
        var pause = PauseMenu.Build(Canvas("Pause", PauseOrder).RectTransform);

        var coverCanvas = Canvas("Cover", CoverOrder);
        var coverImage = UiObjects.Create<Image>("Cover", coverCanvas.RectTransform);
        coverImage.RectTransform.StretchToParent();
        coverImage.Color = CoverColor;
        var cover = coverImage.SceneObject.AddComponent<CrossfadeBehaviour>();
        cover.CrossfadeIn = settings.CrossfadeIn;
        cover.CrossfadeOut = settings.CrossfadeOut;

        var backend = KesGmControllerBase.CreateInScene<KesGmController>(settings.Backend);
        new SceneObject("Analytics").AddComponent<KesAnalyticsController>();

        var balls = Child("Balls", root.Node);
        balls.AddComponent<BallSpawner>();
        balls.AddComponent<ExplosionController>();

        var inGame = Child("InGameController", root.Node).AddComponent<InGameController>();
        inGame.Levels = settings.Levels.ToList();
        var game = Child("GameController", root.Node).AddComponent<GameController>();

        return new GameScene
        {
            MainCamera = camera,
            Input = input,
            Panels = navigation.Panels,
            Popups = navigation.Popups,
            Overlays = navigation.Overlays,
            Tutorials = tutorials,
            Cover = cover,
            Pause = pause,
            Backend = backend,
            InGame = inGame,
            Game = game,
        };
    }

    private static Camera BuildCamera(SceneNode parent)
    {
        var cameraObject = Child("Main Camera", parent);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Node.Position = new Vector3(0f, 15f, -19f);
        cameraObject.Node.Rotation = Rotations.LookRotation(new Vector3(0f, -15f, 20f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 250f;
        cameraObject.AddComponent<CameraRig>().DefaultBlend = CameraBlend.EaseInOut(1.2f);
        return camera;
    }

    // Canvases stay root objects: a root canvas lays itself over the whole screen. Each keeps the whole reference
    // frame on screen in any window shape, so hints and cards never slide off a wide window.
    private static Canvas Canvas(string name, int order)
    {
        var canvas = UiObjects.CreateCanvas(name, order);
        GameUiBuilder.FitCanvas(canvas);
        return canvas;
    }

    private static SceneObject Child(string name, SceneNode parent)
    {
        var child = new SceneObject(name);
        child.Node.SetParent(parent, worldPositionStays: false);
        return child;
    }
}
