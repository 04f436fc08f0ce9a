using Engine.Scenes;

namespace Kestrel.Runtime;

/// <summary>The hidden host of the keyed scheduler's routines, on a scene object named "_CoroutineWorker".</summary>
/// <remarks>
/// Created on first use of <see cref="Instance"/> in the running host's scene and kept across scene loads, so routines
/// keep running through a scene change. It runs the wrappers with the engine's routine scheduler. Main thread only.
/// </remarks>
public sealed class CoroutineWorker : Behaviour
{
    public const string ObjectName = "_CoroutineWorker";

    private static CoroutineWorker? _instance;
    private readonly List<string> _activeCoroutines = new();

    /// <summary>Keys of the registered routines that have started and not finished; for inspection only.</summary>
    public IReadOnlyList<string> ActiveCoroutines => _activeCoroutines;

    /// <summary>The worker of the running host, created when there is no live one.</summary>
    public static CoroutineWorker Instance
    {
        get
        {
            if (_instance.IsLiveInCurrentHost())
                return _instance!;
            _instance?.Unsubscribe();
            var sceneObject = new SceneObject(ObjectName);
            var worker = sceneObject.AddComponent<CoroutineWorker>();
            SceneObject.DontDestroyOnLoad(sceneObject);
            worker.Subscribe();
            _instance = worker;
            return worker;
        }
    }

    /// <summary>Forgets the worker (test isolation); the next use creates a new one.</summary>
    public static void ResetForTests()
    {
        _instance?.Unsubscribe();
        _instance = null;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        CoroutineController.CoroutineStarted += OnCoroutineStarted;
        CoroutineController.CoroutineFinished += OnCoroutineFinished;
    }

    private void Unsubscribe()
    {
        CoroutineController.CoroutineStarted -= OnCoroutineStarted;
        CoroutineController.CoroutineFinished -= OnCoroutineFinished;
    }

    private void OnCoroutineStarted(KesCoroutine kesCoroutine) => _activeCoroutines.Add(kesCoroutine.Key);

    private void OnCoroutineFinished(KesCoroutine kesCoroutine, bool isStopped) => _activeCoroutines.Remove(kesCoroutine.Key);
}
