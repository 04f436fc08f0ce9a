using Engine.Scenes;

namespace Game.Ui.Prompts;

/// <summary>The advertising screens' controller; this game shows no advertisements, so it has nothing to do.</summary>
public sealed class AdUiController : Behaviour
{
    /// <summary>Run once when the application has loaded; nothing to wire.</summary>
    public static void Initialize()
    {
    }
}
