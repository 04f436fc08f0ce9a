using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui.Elements;
using Game.Match;
using Kestrel.Runtime;

namespace Game.Flow;

/// <summary>A gesture hint drawn over the game: an animated hand and a caption, shown until the user performs the gesture.</summary>
/// <remarks>
/// <para>Hidden while not playing. <see cref="Animate"/> shows it and waits (tested once a frame, from the next frame
/// on) until <see cref="IsClicked"/> is set, by the gesture or by <see cref="OnFinish"/>; it then hides the hint,
/// completes the hand's animations and calls the completion.</para>
/// <para>Hints listen to the touch input only when the scene has an <see cref="InputController"/>. Main thread only.</para>
/// </remarks>
public abstract class TutorialBase : Behaviour
{
    private Action<System.Numerics.Vector2>? _pressHandler;

    /// <summary>The hand picture.</summary>
    public Image? HandImage { get; set; }

    /// <summary>The caption.</summary>
    public Text? Text { get; set; }

    /// <summary>Speed factor of the current play.</summary>
    public float SpeedMultiplier { get; protected set; } = 1f;

    /// <summary>Set when the user performed the gesture or the hint was stopped.</summary>
    public bool IsClicked { get; protected set; }

    /// <summary>Whether the hint is showing now.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Shows the hint with <paramref name="text"/> (an empty text keeps the caption) and waits for the gesture.</summary>
    public virtual void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        IsClicked = false;
        IsPlaying = true;
        SceneObject.SetActive(true);
        SpeedMultiplier = speedMultiplier;
        if (!string.IsNullOrEmpty(text) && Text is not null)
            Text.Value = text;
        CoroutineController.DoAfterCondition(() => IsClicked, () =>
        {
            IsPlaying = false;
            // A hint that was stopped no longer waits for its gesture.
            StopListeningForPress();
            SceneObject.SetActive(false);
            if (HandImage is not null)
                Tweening.Kill(HandImage.SceneObject.Node, complete: true);
            onComplete?.Invoke();
        });
    }

    /// <summary>Ends the hint as if the user had acted: it hides and completes at the next frame's check.</summary>
    public virtual void OnFinish() => IsClicked = true;

    /// <summary>Runs <paramref name="onPress"/> once at the next press on the touch surface (when the scene has one).</summary>
    protected void ListenForPress(Action onPress)
    {
        if (_pressHandler is not null || !HasInputController())
            return;
        _pressHandler = _ =>
        {
            StopListeningForPress();
            onPress();
        };
        InputController.PointerDown += _pressHandler;
    }

    protected void StopListeningForPress()
    {
        if (_pressHandler is null)
            return;
        InputController.PointerDown -= _pressHandler;
        _pressHandler = null;
    }

    protected override void OnDestroy() => StopListeningForPress();

    /// <summary>Whether the scene has a touch input controller to listen to.</summary>
    protected static bool HasInputController() =>
        Engine.Hosting.EngineHost.HasCurrent && Engine.Hosting.EngineHost.Current.Scene.FindFirstObjectOfType<InputController>() is not null;
}
