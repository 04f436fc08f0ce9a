using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>The virtual cameras of a host that are switched on, so the rig finds them without searching the scene.</summary>
public sealed class VirtualCameraSet : EngineSystem
{
    private readonly List<VirtualCamera> _cameras = new();

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    internal void Add(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);
}
