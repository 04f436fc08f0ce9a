using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>The enabled cameras of one host, so that <see cref="Camera.Main"/> needs no walk over the scene.</summary>
internal sealed class CameraRegistry : EngineSystem
{
    public List<Camera> Enabled { get; } = new();
}
