using Engine.Animation;
using Engine.Scenes;

namespace Engine.Tests.Animation;

/// <summary>Receives clip events and notes the animator's time at each.</summary>
internal sealed class EventRecorder : Behaviour
{
    public List<float> Times { get; } = new();

    public Action? OnMarkAction { get; set; }

    public int Count => Times.Count;

    private void OnMark()
    {
        Times.Add(GetComponent<Animator>()!.GetCurrentStateInfo().NormalizedTime);
        OnMarkAction?.Invoke();
    }
}
