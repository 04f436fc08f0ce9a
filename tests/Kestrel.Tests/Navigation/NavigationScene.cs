/*
 * Sets up and drives the engine host that the navigation tests share. The constructor clears
 * static state, prepares the host's clock, screen, input and log capture, and then instantiates a
 * template whose Build method creates the objects and fills the properties. Tests then feed Input,
 * advance time through Frame, Frames, RunFor or RunUntil, and read the managers and views. Dispose
 * clears the static state again, so a scene must be disposed before the next one is made.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Templates;
using Engine.Timing;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Events;
using Engine.Ui.Layout;
using Kestrel.Navigation;
using Kestrel.Navigation.Content;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Panels;
using Kestrel.Navigation.Popups;
using Kestrel.Runtime;

namespace Kestrel.Tests.Navigation;

/// <summary>
/// A headless host with a small navigation scene: a canvas with a panel manager (three panels), a popup manager
/// (popups, one with a close button), an overlay manager (loading and no-internet overlays), the backdrop with two
/// objects that can be lifted above it, and pointer events. Built as a template, as a scene is, so that every
/// component awakes fully set up.
/// </summary>
internal sealed class NavigationScene : IDisposable
{
    public const string MainMenu = CommonContentTypes.MainMenuPanel;
    public const string InGame = "InGamePanel";
    public const string Animated = "AnimatedPanel";
    public const string PopupA = "PopupA";
    public const string PopupB = "PopupB";
    public const string PopupC = "PopupC";
    public const string Transparent = "TransparentPopup";
    public const string Restorable = "RestorablePopup";
    public const string Async = "AsyncPopup";
    public const string Loading = CommonContentTypes.LoadingOverlay;
    public const string NoInternet = CommonContentTypes.NoInternetOverlay;
    public const int CanvasOrder = 10;
    public const float BackdropAlpha = 0.6f;
    /// <summary>
    /// Length of one frame in seconds. The helpers below step the host by it, so tests can state
    /// their tolerances in frames.
    /// </summary>
    public const double Frame60 = 1.0 / 60;

    /// <summary>Screen point of the close button of popup A once it is open (scale 1).</summary>
    public static readonly Vector2 CloseButtonPoint = new(540 + 200, 960 + 150);

    /// <summary>
    /// Entry 0 belongs to Hint and entry 1 to Hint2. Build indexes a two-element array with it, so
    /// more than two entries would throw.
    /// </summary>
    private readonly string[][] _lifts;

    /// <param name="lifts">The content types for which Hint and Hint2 are lifted above the backdrop, in that order.</param>
    public NavigationScene(bool debugLog = true, string[][]? lifts = null)
    {
        // Build reads this field, so it has to be set before the template is instantiated.
        _lifts = lifts ?? [];
        ResetStatics();
        Host = new EngineHost();
        // Tests that need exact gaps between dates replace this clock after construction.
        Host.WallClock = new LinkedWallClock(Host.Clock);
        Host.Screen.SetSize(1080, 1920);
        Host.Input.Source = Input;
        Host.AddSystem(new UiEventSystem());
        // Capture starts before the scene is built, so messages logged while components awake are
        // included.
        Log = new LogCapture();
        KesLog.IsDebugModeOn = debugLog;
        SceneObject.Instantiate(new BuilderTemplate("Navigation", Build));
    }

    public EngineHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public LogCapture Log { get; }

    /// <summary>
    /// This and the other properties marked null! are filled by Build, so they must not be read
    /// before the template has been instantiated.
    /// </summary>
    public Canvas Canvas { get; private set; } = null!;

    public PanelManager Panels { get; private set; } = null!;

    public PopupManager Popups { get; private set; } = null!;

    public OverlayManager Overlays { get; private set; } = null!;

    public BlackenManager Blacken { get; private set; } = null!;

    public RawImage Backdrop { get; private set; } = null!;

    public RectTransform Hud { get; private set; } = null!;

    public RectTransform Hint { get; private set; } = null!;

    public RectTransform Hint2 { get; private set; } = null!;

    public MainMenuPanelView MainMenuView { get; private set; } = null!;

    public InGamePanelView InGameView { get; private set; } = null!;

    public AnimatedPanelView AnimatedView { get; private set; } = null!;

    public PopupViewA PopupAView { get; private set; } = null!;

    public KesButton PopupACloseButton { get; private set; } = null!;

    public PopupViewB PopupBView { get; private set; } = null!;

    public RestorablePopupView RestorableView { get; private set; } = null!;

    public SlowAsyncPopupView AsyncView { get; private set; } = null!;

    public LoadingOverlayView LoadingView { get; private set; } = null!;

    public NoInternetOverlayView NoInternetView { get; private set; } = null!;

    public KesButton NoInternetCloseButton { get; private set; } = null!;

    public double RealTime => Host.Time.RealtimeSinceStartup;

    public void Frame() => Host.Tick(Frame60);

    public void Frames(int count) => Host.RunFrames(count, Frame60);

    public void RunFor(double seconds) => Host.RunFor(seconds, Frame60);

    /// <summary>
    /// Callers assert the result, so that a condition that is never met fails the test at the
    /// timeout.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 5) => Host.RunUntil(condition, timeoutSeconds, Frame60);

    /// <summary>
    /// Press and release fall in separate frames, so the button sees the press before the release.
    /// A tap therefore advances time by two frames, about 33 ms.
    /// </summary>
    public void Tap(Vector2 point)
    {
        Input.Press(point);
        Frame();
        Input.Release();
        Frame();
    }

    /// <summary>Messages written by the logger of <paramref name="component"/>, at <paramref name="level"/>.</summary>
    public List<string> Lines(LogLevel level, string component) =>
        Log.Lines.Where(l => l.Level == level && l.Message.StartsWith("[" + component + "] ", StringComparison.Ordinal))
            .Select(l => l.Message).ToList();

    /// <summary>Writes each event of <paramref name="manager"/> into <paramref name="trail"/> as "Event:type".</summary>
    public static void Record(ContentManagerBase manager, List<string> trail)
    {
        // The handlers are never removed and only see events raised after this call. Recording
        // after an Open therefore leaves that opening out of the trail.
        manager.Opening += t => trail.Add("Opening:" + t);
        manager.ActiveViewChanged += t => trail.Add("ActiveViewChanged:" + t);
        manager.Opened += t => trail.Add("Opened:" + t);
        manager.Closing += t => trail.Add("Closing:" + t);
        manager.Closed += t => trail.Add("Closed:" + t);
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        // Comes last, so that static state touched while the host shuts down is cleared as well.
        ResetStatics();
    }

    /// <summary>
    /// Runs both before and after a scene. A navigation class that gains static state needs its
    /// reset added here, or one test's values will reach the next.
    /// </summary>
    private static void ResetStatics()
    {
        KesLog.ResetForTests();
        CoroutineController.ResetForTests();
        Nav.ResetForTests();
        GameHelper.ResetForTests();
    }

    private SceneObject Build()
    {
        Canvas = UiObjects.CreateCanvas("Navigation", CanvasOrder);
        var root = Canvas.RectTransform;

        Panels = Manager<PanelManager>("Panels", root);
        MainMenuView = View<MainMenuPanelView>(Panels, MainMenu);
        InGameView = View<InGamePanelView>(Panels, InGame);
        AnimatedView = View<AnimatedPanelView>(Panels, Animated);

        Hud = Stretched("Hud", root);
        // The hints are centred 700 above the middle of the screen, at about (240, 1660) and (840,
        // 1660). A 600 by 400 popup ends at y 1160, so the two never overlap.
        Hint = Box("Hint", Hud, new Vector2(-300, 700)).RectTransform;
        Hint2 = Box("Hint2", Hud, new Vector2(300, 700)).RectTransform;

        Popups = Manager<PopupManager>("Popups", root);
        PopupAView = View<PopupViewA>(Popups, PopupA);
        // Popup A is the only popup given a close button. The back button tests depend on that,
        // and on popup B having none.
        PopupACloseButton = CloseButton(PopupAView.RectTransform());
        PopupAView.CloseButton = PopupACloseButton;
        PopupBView = View<PopupViewB>(Popups, PopupB);
        // Popup C and the transparent popup have no property on this class; tests reach them
        // through the manager by content type.
        View<PopupViewC>(Popups, PopupC);
        View<TransparentPopupView>(Popups, Transparent);
        RestorableView = View<RestorablePopupView>(Popups, Restorable);
        AsyncView = View<SlowAsyncPopupView>(Popups, Async);
        Popups.PopupsWithTransparentBackground.Add(Transparent);

        Overlays = Manager<OverlayManager>("Overlays", root);
        LoadingView = View<LoadingOverlayView>(Overlays, Loading);
        NoInternetView = View<NoInternetOverlayView>(Overlays, NoInternet);
        NoInternetCloseButton = CloseButton(NoInternetView.RectTransform());
        NoInternetView.CloseButton = NoInternetCloseButton;

        var backdrop = Stretched("Backdrop", root);
        Backdrop = backdrop.SceneObject.AddComponent<RawImage>();
        Backdrop.Color = new Color(0f, 0f, 0f, BackdropAlpha);
        // The backdrop starts hidden, and the blacken manager receives its node and image below.
        backdrop.SceneObject.SetActive(false);

        Blacken = UiObjects.Create<BlackenManager>("Blacken", root);
        Blacken.PopupRoot = Popups.Node;
        Blacken.OverlayRoot = Overlays.Node;
        Blacken.BackgroundObject = backdrop.Node;
        Blacken.BackgroundObjectImage = Backdrop;
        RectTransform[] hints = [Hint, Hint2];
        // Pairs hints with lifts by index: [["PopupA"], ["PopupB"]] lists Hint for popup A and
        // Hint2 for popup B. With a single entry Hint2 is not registered at all.
        for (var i = 0; i < _lifts.Length; i++)
            Blacken.NonBlockedObjects.Add(new NonBlockedObjectInfo { Object = hints[i].Node, ContentTypes = [.. _lifts[i]] });
        return Canvas.SceneObject;
    }

    private static T Manager<T>(string name, RectTransform parent) where T : ContentManagerBase, new() =>
        Stretched(name, parent).SceneObject.AddComponent<T>();

    /// <summary>
    /// Uses one string as object name, as the view's ContentType and as the key of its definition,
    /// so the three cannot differ. The object is deactivated last, which leaves the view hidden
    /// until its manager opens it.
    /// </summary>
    private static T View<T>(ContentManagerBase manager, string contentType) where T : ContentBase, new()
    {
        var element = Box(contentType, manager.RectTransform(), Vector2.Zero, new Vector2(600, 400));
        var view = element.SceneObject.AddComponent<T>();
        view.ContentType = contentType;
        manager.AddDefinition(contentType, view);
        element.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// The 80 by 80 button sits 200 right of and 150 above the parent's centre, inside the 600 by
    /// 400 view whose half size is 300 by 200. CloseButtonPoint repeats this offset from the screen
    /// centre, so change both together. It starts inactive, because tests expect it to show only
    /// once the view is open.
    /// </summary>
    private static KesButton CloseButton(RectTransform parent)
    {
        var image = Box("Close", parent, new Vector2(200, 150), new Vector2(80, 80));
        var button = image.SceneObject.AddComponent<KesButton>();
        image.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Anchors from zero to one with no size delta make the element exactly as large as its parent,
    /// so views placed in the middle of a manager are in the middle of the screen.
    /// </summary>
    private static RectTransform Stretched(string name, RectTransform parent)
    {
        var element = UiObjects.CreateElement(name, parent);
        element.AnchorMin = Vector2.Zero;
        element.AnchorMax = Vector2.One;
        element.SizeDelta = Vector2.Zero;
        return element;
    }

    /// <summary>
    /// The position is an offset from the element's default anchor, and without a size the box is
    /// 100 by 100.
    /// </summary>
    private static Image Box(string name, RectTransform parent, Vector2 center, Vector2? size = null)
    {
        var image = UiObjects.Create<Image>(name, parent);
        image.RectTransform.SizeDelta = size ?? new Vector2(100, 100);
        image.RectTransform.AnchoredPosition = center;
        return image;
    }
}

internal static class ComponentLayout
{
    /// <summary>
    /// Adds a RectTransform when the object has none, so a call can change the object and not just
    /// read from it.
    /// </summary>
    public static RectTransform RectTransform(this Component component) => component.SceneObject.GetOrAddComponent<RectTransform>();
}
