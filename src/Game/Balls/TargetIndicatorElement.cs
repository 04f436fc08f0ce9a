using Engine.Scenes;

namespace Game.Balls;

/// <summary>A marker on the field (the landing point, a bounce point), shown and hidden as a whole.</summary>
public sealed class TargetIndicatorElement : Behaviour
{
    private SceneObject? _indicatorContainer;

    /// <summary>Whether the marker is switched on.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The object shown and hidden; the marker's own object when none is set.</summary>
    public SceneObject IndicatorContainer => _indicatorContainer ?? SceneObject;

    /// <summary>Sets the object that is shown and hidden (template data).</summary>
    public void Configure(SceneObject indicatorContainer) => _indicatorContainer = indicatorContainer;

    public void Toggle(bool toggle)
    {
        IsActive = toggle;
        IndicatorContainer.SetActive(toggle);
    }
}
