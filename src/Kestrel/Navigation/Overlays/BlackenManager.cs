using Engine.Scenes;
using Engine.Ui.Elements;
using Kestrel.Navigation.Popups;

namespace Kestrel.Navigation.Overlays;

/// <summary>Keeps one darkening backdrop behind whatever popup or overlay shows and lifts chosen objects above it.</summary>
/// <remarks>
/// <para>The backdrop is hidden when neither a popup nor an overlay shows, the first child of the overlay root while
/// an overlay shows, and otherwise the first child of the popup root. Its alpha is 0 while a popup of the popup
/// manager's transparent-background list shows and the scene's alpha otherwise (only the alpha changes).</para>
/// <para>When created (its awakening) it records the scene's alpha and the lifted objects' parents and subscribes to
/// the managers found through <see cref="Nav"/>; set its settings before it awakes (build it inside a template, or
/// on an inactive object that is activated afterwards). Destroying it unsubscribes. Main thread only.</para>
/// </remarks>
public sealed class BlackenManager : Behaviour
{
    private OverlayManager? _overlays;
    private PopupManager? _popups;
    private float _initialAlphaValue = 1f;

    /// <summary>The parent of the popups.</summary>
    public SceneNode? PopupRoot { get; set; }

    /// <summary>The parent of the overlays.</summary>
    public SceneNode? OverlayRoot { get; set; }

    /// <summary>The darkening backdrop.</summary>
    public SceneNode? BackgroundObject { get; set; }

    /// <summary>The backdrop's picture; its alpha is what changes.</summary>
    public RawImage? BackgroundObjectImage { get; set; }

    /// <summary>Objects lifted above the backdrop for given content types, in priority order.</summary>
    public List<NonBlockedObjectInfo> NonBlockedObjects { get; set; } = new();

    /// <summary>The backdrop's alpha as set in the scene, recorded when the manager was created.</summary>
    public float InitialAlphaValue => _initialAlphaValue;

    protected override void Awake()
    {
        foreach (var info in NonBlockedObjects)
            info.OriginalParent = info.Object?.Parent;
        if (BackgroundObjectImage is { } image)
            _initialAlphaValue = image.Alpha;
        _overlays = Nav.Overlay;
        _popups = Nav.Popup;
        if (_overlays is not null)
        {
            _overlays.Opening += OnOverlayOpening;
            _overlays.Closed += OnOverlayClosed;
        }
        if (_popups is not null)
        {
            _popups.Opening += OnPopupOpening;
            _popups.Closed += OnPopupClosed;
            _popups.AllPopupsClosed += OnAllPopupsClosed;
        }
    }

    protected override void OnDestroy()
    {
        if (_overlays is not null)
        {
            _overlays.Opening -= OnOverlayOpening;
            _overlays.Closed -= OnOverlayClosed;
        }
        if (_popups is not null)
        {
            _popups.Opening -= OnPopupOpening;
            _popups.Closed -= OnPopupClosed;
            _popups.AllPopupsClosed -= OnAllPopupsClosed;
        }
        _overlays = null;
        _popups = null;
    }

    private void OnOverlayOpening(string contentType)
    {
        ShowBackground();
        HandleElementElevation(new ViewState(null, contentType));
        PutBackgroundUnder(OverlayRoot);
    }

    private void OnPopupOpening(string contentType)
    {
        if (_popups is not null && _popups.PopupsWithTransparentBackground.Contains(contentType))
            SetBackgroundAlpha(0f);
        HandleElementElevation(new ViewState(contentType, null));
        if (_overlays?.ActiveView is not null)
            return;
        ShowBackground();
        PutBackgroundUnder(PopupRoot);
    }

    private void OnOverlayClosed(string contentType)
    {
        HandleElementElevation(default);
        if (_popups?.ActiveView is null)
            HideBackground();
        else
            PutBackgroundUnder(PopupRoot);
    }

    private void OnPopupClosed(string contentType)
    {
        SetBackgroundAlpha(_initialAlphaValue);
        HandleElementElevation(default);
    }

    private void OnAllPopupsClosed()
    {
        if (_overlays?.ActiveView is null)
            HideBackground();
    }

    /// <summary>Lifts the first listed object whose content types name the showing overlay (or, with no overlay, the showing popup); every other lifted object returns to its parent.</summary>
    /// <remarks>
    /// An object returns as its parent's first child. Objects already with their parent are left where they are, so
    /// that the walk does not reorder them, and objects after the lifted one return too, so that an object lifted for
    /// an overlay does not stay above the backdrop once the overlay has closed.
    /// </remarks>
    private void HandleElementElevation(ViewState activatingViews)
    {
        var overlayType = OrActive(activatingViews.Overlay, _overlays);
        var popupType = OrActive(activatingViews.Popup, _popups);
        var lifted = false;
        foreach (var info in NonBlockedObjects)
        {
            if (info.Object is not { } node)
                continue;
            var lift = !lifted &&
                       ((string.IsNullOrWhiteSpace(overlayType) && info.ContentTypes.Contains(popupType)) ||
                        info.ContentTypes.Contains(overlayType));
            if (lift)
            {
                node.SetParent(BackgroundObject, true);
                lifted = true;
            }
            else if (!ReferenceEquals(node.Parent, info.OriginalParent))
            {
                node.SetParent(info.OriginalParent, true);
                node.SetAsFirstSibling();
            }
        }
    }

    private static string OrActive(string? given, Content.ContentManagerBase? manager) =>
        string.IsNullOrWhiteSpace(given) ? manager?.ActiveView?.ContentType ?? string.Empty : given;

    private void ShowBackground()
    {
        if (BackgroundObject is { SceneObject.ActiveSelf: false } background)
            background.SceneObject.SetActive(true);
    }

    private void HideBackground() => BackgroundObject?.SceneObject.SetActive(false);

    private void PutBackgroundUnder(SceneNode? root)
    {
        if (BackgroundObject is not { } background)
            return;
        background.SetParent(root, false);
        background.SetAsFirstSibling();
    }

    private void SetBackgroundAlpha(float alpha)
    {
        if (BackgroundObjectImage is { } image)
            image.Alpha = alpha;
    }
}
