using System.Collections;
using Engine.Effects;
using Engine.Routines;
using Engine.Scenes;

namespace Game.Balls;

/// <summary>A confetti launcher: on <see cref="Launch"/> it fires its timed batches of confetti, in order.</summary>
/// <remarks>
/// Only enabled launchers listen to <see cref="LaunchBegin"/>. A launch while a sequence runs restarts it from the
/// first batch, and every effect restarts from nothing (stopped and cleared before it plays). Delays are in game
/// time; a delay of 0.01 s or less fires in the same frame as the batch before it. Main thread only.
/// </remarks>
public sealed class ConfettiBehaviour : Behaviour
{
    /// <summary>Delays at or below this fire without waiting.</summary>
    public const float MinimumDelay = 0.01f;

    private ConfettiBatch[] _batches = [];
    private float _delayAfterSequence;
    private Routine? _confettiRoutine;

    /// <summary>Raised by <see cref="Launch"/>; every enabled launcher listens.</summary>
    public static event Action? LaunchBegin;

    /// <summary>Raised by a launcher when its whole sequence has played.</summary>
    public static event Action? LaunchEnd;

    /// <summary>Whether an enabled launcher exists.</summary>
    public static bool SceneHasConfetti => LaunchBegin is not null;

    public IReadOnlyList<ConfettiBatch> Batches => _batches;

    public float DelayAfterSequence => _delayAfterSequence;

    /// <summary>Whether this launcher's sequence is playing.</summary>
    public bool IsLaunching => _confettiRoutine is { IsRunning: true };

    /// <summary>Fires every enabled launcher; nothing when there is none.</summary>
    public static void Launch() => LaunchBegin?.Invoke();

    /// <summary>Forgets every subscriber of the static events (test isolation).</summary>
    public static void ResetForTests()
    {
        LaunchBegin = null;
        LaunchEnd = null;
    }

    /// <summary>Sets the sequence (scene data).</summary>
    public void Configure(ConfettiBatch[] batches, float delayAfterSequence)
    {
        ArgumentNullException.ThrowIfNull(batches);
        if (!float.IsFinite(delayAfterSequence))
            throw new ArgumentOutOfRangeException(nameof(delayAfterSequence), delayAfterSequence, "A delay is a finite number of seconds.");
        _batches = batches;
        _delayAfterSequence = delayAfterSequence;
    }

    protected override void OnEnable() => LaunchBegin += OnLaunchBegin;

    protected override void OnDisable() => LaunchBegin -= OnLaunchBegin;

    private void OnLaunchBegin()
    {
        if (_confettiRoutine is not null)
            StopRoutine(_confettiRoutine);
        _confettiRoutine = StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        foreach (var batch in _batches)
        {
            if (batch.Delay > MinimumDelay)
                yield return new WaitForSeconds(batch.Delay);
            if (batch.Confettis is null)
                continue;
            foreach (var confetti in batch.Confettis)
                Fire(confetti);
        }
        if (_delayAfterSequence > MinimumDelay)
            yield return new WaitForSeconds(_delayAfterSequence);
        LaunchEnd?.Invoke();
    }

    private static void Fire(ParticleEffect confetti)
    {
        if (confetti is null || !confetti.IsAlive)
            return;
        confetti.Stop(withChildren: true, clear: true);
        confetti.Play(withChildren: true);
    }
}
