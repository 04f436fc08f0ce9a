using Engine.Rendering;
using Engine.Scenes;
using Game.Characters;
using Kestrel.Runtime;

namespace Game.Match;

/// <summary>Picks which of the level's preset views is live: the level-start view, then a centre view following the player.</summary>
/// <remarks>
/// Each view is a <see cref="VirtualCamera"/> placed in the level; the camera rig moves the real camera to the live
/// one. A view is switched on and off through its enabled flag. Main thread only.
/// </remarks>
public sealed class CameraController : Behaviour
{
    /// <summary>The tag of the child of a character's node that the centre view follows.</summary>
    public const string CameraTargetTag = "CameraTarget";

    private readonly SerializableDictionary<CameraType, VirtualCamera> _cameras = new();
    private CameraType _activeCamera = CameraType.None;
    private PlayerController? _player;
    private bool _initialized;

    /// <summary>The kinds of view a level offers.</summary>
    public enum CameraType
    {
        None = 0,
        LevelStart = 1,
        Side = 2,
        Center = 3,
    }

    /// <summary>The level's views by kind.</summary>
    public SerializableDictionary<CameraType, VirtualCamera> Cameras => _cameras;

    public CameraType ActiveCamera => _activeCamera;

    public bool IsInitialized => _initialized;

    public PlayerController? Player => _player;

    /// <summary>Makes the view of <paramref name="cameraType"/> live and switches every other view off; nothing when it already is the active kind.</summary>
    public void ChangeCamera(CameraType cameraType)
    {
        if (cameraType == _activeCamera)
            return;
        foreach (var (type, camera) in _cameras)
            camera.Enabled = type == cameraType;
        _activeCamera = cameraType;
    }

    /// <summary>Switches to the centre view following the player's "CameraTarget" child (or its node).</summary>
    public void Initialize(PlayerController player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _player = player;
        ChangeCamera(CameraType.Center);
        SetCameraFollowTarget(CameraType.Center, FindCameraTarget(player.Node));
        _initialized = true;
    }

    public void Dispose() => _initialized = false;

    public VirtualCamera? GetCamera(CameraType cameraType) => _cameras.TryGetValue(cameraType, out var camera) ? camera : null;

    public void SetCameraFollowTarget(CameraType cameraType, SceneNode target)
    {
        if (GetCamera(cameraType) is { } camera)
            camera.Follow = target;
    }

    /// <summary>The first direct child of <paramref name="node"/> tagged "CameraTarget", else the node itself.</summary>
    public static SceneNode FindCameraTarget(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.SceneObject.CompareTag(CameraTargetTag))
                return child;
        }
        return node;
    }

    protected override void Start()
    {
        // A match that already follows the player keeps its view.
        if (!_initialized)
            ChangeCamera(CameraType.LevelStart);
    }
}
