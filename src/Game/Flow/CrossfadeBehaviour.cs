using Engine.Logging;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui.Elements;

namespace Game.Flow;

/// <summary>The full-screen cover that hides a level change: fades in, lets the level be swapped, fades out.</summary>
/// <remarks>
/// <para>One per scene: a second cover destroys its own object. The cover image is the <see cref="Image"/> on the same
/// object; its colour at first use is the opaque cover colour.</para>
/// <para>Both fades are linear and run in real time, so a frozen game (time scale 0) still sees its cover move. Starting
/// one fade while the other runs first completes the running one (its callbacks run). A fade out lasts
/// <see cref="CrossfadeOut"/> × the cover's current alpha, so a half-faded cover clears in half the time.</para>
/// </remarks>
public sealed class CrossfadeBehaviour : Behaviour
{
    private Image? _image;
    private Color _openColor;
    private Color _closeColor;
    private bool _triggered;
    private Tween? _fade;

    /// <summary>The scene's cover, or null before one was created.</summary>
    public static CrossfadeBehaviour? Instance { get; private set; }

    /// <summary>Seconds to fade the cover in.</summary>
    public float CrossfadeIn { get; set; } = 0.35f;

    /// <summary>Seconds to fade a fully opaque cover out.</summary>
    public float CrossfadeOut { get; set; } = 0.45f;

    /// <summary>The cover's alpha now (0 while hidden or clear).</summary>
    public float Alpha => SceneObject.ActiveSelf ? Cover.Color.A : 0f;

    private Image Cover
    {
        get
        {
            if (_image is null)
            {
                _image = SceneObject.GetComponent<Image>()
                    ?? throw new InvalidOperationException("The cover needs an Image on its own object.");
                _openColor = _image.Color;
                _closeColor = _openColor.WithAlpha(0f);
            }
            return _image;
        }
    }

    /// <summary>Forgets the scene's cover (test isolation).</summary>
    public static void ResetForTests() => Instance = null;

    /// <summary>Fades the cover in from clear to opaque; <paramref name="transitionActiveCallback"/> runs once it is opaque.</summary>
    public Tween BeginTransition(Action? transitionActiveCallback = null)
    {
        PlatformLog.Info("Begin TRANSITION");
        var image = Cover;
        CompleteRunningFade();
        image.Color = _closeColor;
        _triggered = true;
        SceneObject.SetActive(true);
        _fade = Fade(_openColor, CrossfadeIn).OnComplete(() => transitionActiveCallback?.Invoke());
        return _fade;
    }

    /// <summary>Fades the cover out from its current alpha, hides it, then runs <paramref name="transitionCompleteCallback"/>.</summary>
    public Tween EndTransition(Action? transitionCompleteCallback = null)
    {
        PlatformLog.Info("End TRANSITION");
        var image = Cover;
        CompleteRunningFade();
        _fade = Fade(_closeColor, CrossfadeOut * image.Color.A).OnComplete(() =>
        {
            SceneObject.SetActive(false);
            transitionCompleteCallback?.Invoke();
        });
        return _fade;
    }

    protected override void Awake()
    {
        if (!_triggered)
            SceneObject.SetActive(false);
        if (Instance is not null && Instance != this && Instance.SceneObject.IsAlive)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private Tweener<Color> Fade(Color to, float seconds)
    {
        var image = Cover;
        return Tween.To(() => image.Color, c => image.Color = c, to, seconds, image)
            .SetEase(Ease.Linear)
            .SetUpdate(ignoreTimeScale: true);
    }

    private void CompleteRunningFade()
    {
        var running = _fade;
        _fade = null;
        if (running is { IsActive: true })
            running.Complete();
    }
}
