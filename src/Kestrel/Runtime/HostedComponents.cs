using Engine.Hosting;
using Engine.Scenes;

namespace Kestrel.Runtime;

/// <summary>Liveness as the process-wide slots of this folder see it.</summary>
internal static class HostedComponents
{
    /// <summary>True when the component is alive in the scene of the running host.</summary>
    /// <remarks>A component left behind by a host that is no longer current (disposed, replaced) counts as gone.</remarks>
    public static bool IsLiveInCurrentHost(this Component? component) =>
        component is { IsAlive: true }
        && EngineHost.HasCurrent
        && ReferenceEquals(component.SceneObject.Scene.Host, EngineHost.Current);
}
