/*
 * Carries the tracking prompt from its opening to the player's answer. Open stores the request,
 * subscribes to the tracking controller's static event and makes the buttons ready; a tap locks
 * both buttons and reports the answer. Later closes the prompt itself, while Allow leaves that to
 * OnAuthorizationStatusChanged. Bind has to come before the first opening, and the flags
 * _buttonsAttached and _listening keep repeated openings from adding handlers twice.
 */
using System.Globalization;
using Engine.Mathematics;
using Engine.Preferences;
using Engine.Tweens;
using Engine.Ui;
using Engine.Ui.Elements;
using Kestrel.Analytics;
using Kestrel.Backend;
using Kestrel.Navigation.Overlays;
using Kestrel.Runtime;

namespace Game.Ui.Prompts;

/// <summary>The game's own tracking prompt, shown before the platform's permission dialog.</summary>
/// <remarks>
/// Each opening counts itself in the preference "attOverlayTotalShowCountKey" at once, shows the two remote texts and
/// pulses the glow. Allow asks the platform and keeps the prompt up until the authorization status changes; Later closes
/// it and runs the tracking controller's waiting callback. Either decision is reported once the backend is ready.
/// The taps are attached once however often the prompt opens. Main thread only.
/// </remarks>
public sealed class IDFAAuthorizationOverlay : OverlayView
{
    /// <summary>
    /// Length of one fade; the pulse runs out and back, so a full cycle takes 1.2.
    /// </summary>
    public const float GlowPulseTime = 0.6f;

    internal string _totalShowCountKey = "attOverlayTotalShowCountKey";
    internal Text? _headerText;
    internal Text? _descriptionText;
    internal Button? _laterButton;
    internal Button? _allowButton;
    internal Image? _glowImage;
    private readonly RemoteString _headerString = new("idfaAuthorizationHeader",
        "<b><color=#02CE55>Allow now</color></b>, so you will not be distracted by random ads later!");
    private readonly RemoteString _descriptionString = new("idfaAuthorizationDesc", "97% of users want to see tailored ads.");
    private IDFAAuthorizationOverlayParams? _params;
    private Tween? _glowTween;
    private Color _initialGlowColor = Color.White;
    /// <summary>
    /// Never reset, unlike _listening: the click listeners outlive Close, and adding them again
    /// would report one tap twice.
    /// </summary>
    private bool _buttonsAttached;
    private bool _listening;

    private static KesLog Log { get; } = new("IDFAAuthorizationOverlay", DebugLevels.Debug);

    public IDFAAuthorizationOverlayParams? Request => _params;

    public Text? HeaderText => _headerText;

    public Text? DescriptionText => _descriptionText;

    public Button? LaterButton => _laterButton;

    public Button? AllowButton => _allowButton;

    private int _totalShowCount
    {
        // Goes straight to the preference store, so the count lasts across sessions; a missing key
        // reads as 0.
        get => Prefs.GetInt(_totalShowCountKey, 0);
        set => Prefs.SetInt(_totalShowCountKey, value);
    }

    /// <summary>The scene references; the glow's colour now is the one it returns to.</summary>
    public void Bind(Text headerText, Text descriptionText, Button laterButton, Button allowButton, Image glowImage)
    {
        // Buttons bound after the first opening get no listeners, because Open sets
        // _buttonsAttached even when it finds none.
        _headerText = headerText;
        _descriptionText = descriptionText;
        _laterButton = laterButton;
        _allowButton = allowButton;
        _glowImage = glowImage;
        _initialGlowColor = glowImage.Color;
    }

    protected override void Open(OverlayParams overlayParams)
    {
        // Parameters of another type give null here, and both request flags then count as false.
        _params = overlayParams as IDFAAuthorizationOverlayParams;
        _totalShowCount += 1;
        // A second opening without a close between would otherwise subscribe twice, and one
        // removal would leave a handler behind.
        if (!_listening)
        {
            KesGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
            _listening = true;
        }
        base.Open(overlayParams);
        if (!_buttonsAttached)
        {
            _laterButton?.OnClick.AddListener(LaterClicked);
            _allowButton?.OnClick.AddListener(AllowClicked);
            _buttonsAttached = true;
        }
        // An earlier answer left both buttons locked, so a reopened prompt has to unlock them.
        SetButtonsInteractable(true);
        if (_headerText is not null)
            _headerText.Value = _headerString.ToString();
        if (_descriptionText is not null)
            _descriptionText.Value = _descriptionString.ToString();
        if (_glowImage is { } glow)
        {
            // The old endless tween must go first, or two of them would drive the same alpha.
            _glowTween?.Kill();
            _glowTween = glow.TweenAlpha(0f, GlowPulseTime).SetLoops(-1, LoopType.Yoyo);
        }
    }

    protected override void Close()
    {
        // Unsubscribes before the base closes, so a status change during the closing does not call
        // CloseOverlay again.
        StopListening();
        base.Close();
        StopGlow();
    }

    protected override void OnDestroy()
    {
        // Covers a view destroyed while open: the static event would otherwise keep it referenced
        // and go on calling it.
        StopListening();
        _headerString.Dispose();
        _descriptionString.Dispose();
    }

    private void AllowClicked()
    {
        StopGlow();
        SetButtonsInteractable(false);
        ReportDecision("Allow");
        // Comes last because the answer may change the status, and that closes the prompt.
        KesGmIDFAController.RequestAuthorization(_params?.OpenedAtStart ?? false, _params?.IsInitial ?? false);
    }

    private void LaterClicked()
    {
        SetButtonsInteractable(false);
        ReportDecision("Later");
        CloseOverlay();
        // Runs after the close request, so the waiting code is not resumed ahead of it.
        KesGmIDFAController.ExecuteCallback();
    }

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status) => CloseOverlay();

    private void ReportDecision(string decision)
    {
        // The flags are copied now because the report may run much later, when another opening has
        // replaced _params. The show count and the test group are read when the report runs.
        var atStart = _params?.OpenedAtStart ?? false;
        var isInitial = _params?.IsInitial ?? false;
        KesGm.DoAfterInitialized(() =>
        {
            var abTestId = KesGm.Config?.AbTestId ?? 0;
            var abTestGroup = KesGm.Config?.AbTestGroup ?? 0;
            var count = _totalShowCount;
            Log.Debug(string.Format(CultureInfo.InvariantCulture,
                "ATTCustomOverlay event Reported!\nAbTestId: {0}\nAbTestGroup: {1}\nResult: {2}\nAtStart: {3}\nIsInitial: {4}\nShowCount: {5}",
                abTestId, abTestGroup, decision, atStart, isInitial, count));
            KesAnalyticsController.Report("ATTCustomOverlay", null, new Dictionary<string, object?>
            {
                ["AbTestId"] = abTestId,
                ["AbTestGroup"] = abTestGroup,
                ["Result"] = decision,
                ["AtStart"] = atStart ? "True" : "False",
                ["IsInitial"] = isInitial ? "True" : "False",
                ["Count"] = count,
            });
        });
    }

    private void StopGlow()
    {
        _glowTween?.Kill();
        _glowTween = null;
        // The tween may stop at any alpha, so the bound colour is put back with alpha forced to 1.
        if (_glowImage is not null)
            _glowImage.Color = _initialGlowColor with { A = 1f };
    }

    private void StopListening()
    {
        // The flag makes repeated calls harmless, as when OnDestroy follows Close.
        if (_listening)
            KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        _listening = false;
    }

    private void SetButtonsInteractable(bool interactable)
    {
        if (_laterButton is not null)
            _laterButton.Interactable = interactable;
        if (_allowButton is not null)
            _allowButton.Interactable = interactable;
    }
}
