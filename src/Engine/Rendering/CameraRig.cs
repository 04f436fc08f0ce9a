using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Drives the camera on its object to the live virtual camera, blending between views.</summary>
/// <remarks>Runs in <c>LateUpdate</c>, so views see the frame's final target positions; put it on the main camera.</remarks>
public sealed class CameraRig : Behaviour
{
    private VirtualCamera? _live;
    private CameraState _blendFrom;
    private float _blendElapsed;
    private CameraBlend _activeBlend = CameraBlend.Cut;
    private bool _hasPose;

    /// <summary>The blend used when the live view changes.</summary>
    public CameraBlend DefaultBlend { get; set; } = CameraBlend.EaseInOut(2f);

    public VirtualCamera? LiveCamera => _live;

    /// <summary>True while moving from one view to another.</summary>
    public bool IsBlending => _live is not null && _activeBlend.Weight(_blendElapsed) < 1f;

    /// <summary>Settles the camera on the live view at once, as after a cut.</summary>
    public void SnapToLive()
    {
        _blendElapsed = float.MaxValue;
        _activeBlend = CameraBlend.Cut;
    }

    protected override void LateUpdate()
    {
        var deltaTime = SceneObject.Scene.Host.Time.DeltaTime;
        var cameras = SceneObject.Scene.Host.GetOrAddSystem<VirtualCameraSet>().Cameras;
        VirtualCamera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            camera.UpdatePose(deltaTime);
            if (best is null || camera.Priority > best.Priority ||
                (camera.Priority == best.Priority && camera.ActivationOrder > best.ActivationOrder))
                best = camera;
        }
        if (best is null)
            return;
        if (!ReferenceEquals(best, _live))
        {
            _blendFrom = _hasPose ? CurrentState() : best.State;
            _activeBlend = _live is null ? CameraBlend.Cut : DefaultBlend;
            _blendElapsed = 0f;
            _live = best;
        }
        else
        {
            _blendElapsed += deltaTime;
        }
        Apply(CameraState.Lerp(_blendFrom, best.State, _activeBlend.Weight(_blendElapsed)));
    }

    private CameraState CurrentState()
    {
        var camera = GetComponent<Camera>();
        return new CameraState(Node.Position, Node.Rotation, camera?.FieldOfView ?? 60f);
    }

    private void Apply(CameraState state)
    {
        Node.SetPositionAndRotation(state.Position, state.Rotation);
        if (GetComponent<Camera>() is { } camera)
            camera.FieldOfView = state.FieldOfView;
        _hasPose = true;
    }
}
