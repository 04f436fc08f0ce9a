using Engine.Logging;
using Kestrel.Runtime;

namespace Game.Flow;

/// <summary>Plays the gesture hints, one at a time.</summary>
/// <remarks>The active hint is cleared in its completion before the caller's callback runs, so a new
/// <see cref="Play"/> from within that callback is accepted. Refusals are error lines straight to the platform log.</remarks>
public sealed class TutorialController : SingletonBehaviour<TutorialController>
{
    /// <summary>The hint of each kind, set in scene data.</summary>
    public TutorialDictionary Tutorials { get; set; } = new();

    /// <summary>The hint that is playing, or null.</summary>
    public TutorialBase? ActiveTutorial { get; private set; }

    /// <summary>Plays the hint of <paramref name="type"/>; refused while another plays or when there is none of that kind.</summary>
    public void Play(TutorialType type, Action? onComplete = null, string text = "", float speedMultiplier = 1f)
    {
        if (ActiveTutorial is not null)
        {
            PlatformLog.Error("There is a tutorial which is currently running!");
            return;
        }
        if (!Tutorials.TryGetValue(type, out var tutorial) || tutorial is null)
        {
            PlatformLog.Error("There is not a tutorial with type: type");
            return;
        }
        ActiveTutorial = tutorial;
        tutorial.Animate(() =>
        {
            ActiveTutorial = null;
            onComplete?.Invoke();
        }, text, speedMultiplier);
    }

    /// <summary>Finishes the playing hint as if the user had acted; a warning line when none plays.</summary>
    public void StopActiveTutorial()
    {
        if (ActiveTutorial is not null)
            ActiveTutorial.OnFinish();
        else
            PlatformLog.Warning("There is not an active tutorial!");
    }

    protected override void OnAwake()
    {
    }
}
