using Engine.Rendering;

namespace Kestrel.Runtime;

/// <summary>The cached main camera.</summary>
public static class GameHelper
{
    private static Camera? _mainCamera;

    // An explicit type initializer runs exactly at first use, not at some earlier point the runtime may choose.
    static GameHelper() => _mainCamera = Camera.Main;

    /// <summary>The camera that was the main camera when this class was first used, or, once that one is gone, the engine's current main camera (not stored).</summary>
    public static Camera? MainCamera => _mainCamera.IsLiveInCurrentHost() ? _mainCamera : Camera.Main;

    /// <summary>Captures the current main camera again, as on first use (test isolation).</summary>
    public static void ResetForTests() => _mainCamera = Camera.Main;
}
