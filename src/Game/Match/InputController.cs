using System.Collections;
using System.Numerics;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Ui.Elements;
using Engine.Ui.Events;
using Kestrel.Runtime;

namespace Game.Match;

/// <summary>
/// Turns the pointer events of a full-screen touch surface into game input: press and release, the start of a drag
/// past a small dead zone, and drag movements with a direction on the ground as seen from the camera.
/// </summary>
/// <remarks>
/// <para>One pointer is tracked. While switched off (<see cref="Toggle"/>) only <see cref="Pressed"/> is raised.
/// The keyboard and a gamepad steer through the same handlers as a finger (see the virtual drag), so everything
/// downstream sees one kind of input.</para>
/// <para>The static events outlive the scene; listeners subscribe and unsubscribe. Main thread only.</para>
/// </remarks>
public sealed partial class InputController : SingletonBehaviour<InputController>
{
    /// <summary>The dead zone, in inches of finger travel.</summary>
    public const float InitialInputTreshold = 0.005f;

    private const string WaitKey = "WaitForJoystick";

    private readonly KesLog _log = new("InputController", DebugLevels.Info);
    private TouchSurface? _touchSurface;
    private Camera? _mainCamera;
    private bool _active = true;
    private Vector2 _dragStart;
    private Vector2 _halfScreen;
    private bool _joystickEnabled;
    private PointerSample? _cachedEvent;
    private PointerSample? _lastBeginEvent;
    private Vector2 _pressPosition;

    /// <summary>True between pointer down and pointer up.</summary>
    public static bool IsPressed { get; private set; }

    /// <summary>On pointer down (true), pointer up and <see cref="Reset"/> (false); also while switched off.</summary>
    public static event Action<bool>? Pressed;

    public static event Action<Vector2>? PointerDown;

    public static event Action<Vector2>? PointerUp;

    /// <summary>A drag has left the dead zone: (press x, press y, 0).</summary>
    public static event Action<Vector3>? DragBegin;

    /// <summary>A drag movement: the position and the movement since the last event.</summary>
    public static event Action<Vector2, Vector2>? Dragging;

    /// <summary>With <see cref="Dragging"/>: the direction on the ground under the camera and the input vector (x, y, 0).</summary>
    public static event Action<Vector3, Vector3>? DragInProgress;

    /// <summary>A drag movement in <see cref="Match.InputType.ScaledScreenSpace"/>: the scaled position (x, y, 0).</summary>
    public static event Action<Vector3>? ScaledDragging;

    public static event Action<PointerSample>? DragEnd;

    /// <summary>How a drag becomes an input vector.</summary>
    public InputType InputType { get; set; } = InputType.LocalJoystick;

    /// <summary>The scene's main camera, looked up on first use and kept.</summary>
    public Camera? MainCamera => _mainCamera is { IsAlive: true } ? _mainCamera : _mainCamera = GameHelper.MainCamera;

    /// <summary>True after a drag ended, false once a drag has begun.</summary>
    public bool Idle { get; private set; } = true;

    /// <summary>Whether events other than <see cref="Pressed"/> are raised.</summary>
    public bool IsActive => _active;

    /// <summary>Drops every subscriber of the static events and the pressed flag (test isolation).</summary>
    public static new void ResetForTests()
    {
        SingletonBehaviour<InputController>.ResetForTests();
        IsPressed = false;
        Pressed = null;
        PointerDown = null;
        PointerUp = null;
        DragBegin = null;
        Dragging = null;
        DragInProgress = null;
        ScaledDragging = null;
        DragEnd = null;
    }

    /// <summary>Takes the pointer events of <paramref name="surface"/>; drags on it begin with the first movement.</summary>
    public void SetTouchSurface(TouchSurface surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        if (_touchSurface is not null)
            Unsubscribe(_touchSurface);
        _touchSurface = surface;
        surface.UseDragThreshold = false;
        surface.PointerDown += OnSurfacePointerDown;
        surface.PointerUp += OnSurfacePointerUp;
        surface.DragBegan += OnSurfaceBeginDrag;
        surface.Dragged += OnSurfaceDrag;
        surface.DragEnded += OnSurfaceEndDrag;
        surface.SceneObject.SetActive(_active);
    }

    /// <summary>Switches the controller on or off; switched on while a finger is down, the next movement announces a drag start first.</summary>
    public void Toggle(bool on)
    {
        _joystickEnabled = false;
        _active = on;
        _touchSurface?.SceneObject.SetActive(on);
        if (on && IsPressed)
        {
            if (_lastBeginEvent is { } lastBegin)
                HandleDrag(lastBegin);
            _cachedEvent = new PointerSample(_pressPosition, _pressPosition, Vector2.Zero);
        }
        StopDeadZoneWait();
    }

    /// <summary>Ends the press as far as listeners know and switches the controller off.</summary>
    public void Reset()
    {
        IsPressed = false;
        Pressed?.Invoke(false);
        Toggle(false);
    }

    /// <summary>The input vector of a pointer event in the current <see cref="InputType"/>.</summary>
    public Vector2 CalculateInputDirection(PointerSample eventData) => InputType switch
    {
        InputType.ScreenSpace => eventData.Position - _halfScreen,
        InputType.ScaledScreenSpace => new Vector2(eventData.Position.X / Screen.Width, eventData.Position.Y / Screen.Height),
        _ => eventData.Position - eventData.PressPosition,
    };

    /// <summary>A finger went down at <paramref name="position"/>.</summary>
    public void HandlePointerDown(Vector2 position)
    {
        _pressPosition = position;
        if (_active)
            PointerDown?.Invoke(position);
        IsPressed = true;
        Pressed?.Invoke(true);
    }

    /// <summary>A drag began; it is announced once it leaves the dead zone.</summary>
    public void HandleBeginDrag(PointerSample eventData)
    {
        _dragStart = eventData.Position;
        var begin = eventData;
        CoroutineController.StartCoroutine(WaitForJoystick(), WaitKey, overrideIfExists: true, stopped =>
        {
            if (stopped)
                return;
            Idle = false;
            if (_active)
            {
                DragBegin?.Invoke(new Vector3(begin.PressPosition, 0f));
                _lastBeginEvent = begin;
            }
            else
            {
                _cachedEvent = begin;
            }
        });
    }

    /// <summary>One drag movement.</summary>
    public void HandleDrag(PointerSample eventData)
    {
        if (!_joystickEnabled && Vector2.Distance(eventData.Position, eventData.PressPosition) > Screen.Dpi * InitialInputTreshold)
            _joystickEnabled = true;
        var input = CalculateInputDirection(eventData);
        if (InputType == InputType.ScaledScreenSpace)
        {
            ScaledDragging?.Invoke(new Vector3(input, 0f));
            return;
        }
        if (InputType == InputType.LocalJoystick && !_joystickEnabled)
            return;
        if (!_active)
            return;
        if (_cachedEvent is { } cached)
        {
            _cachedEvent = null;
            DragBegin?.Invoke(new Vector3(cached.PressPosition, 0f));
        }
        Dragging?.Invoke(eventData.Position, eventData.Delta);
        DragInProgress?.Invoke(GroundDirection(input), new Vector3(input, 0f));
    }

    /// <summary>The drag ended.</summary>
    public void HandleEndDrag(PointerSample eventData)
    {
        _joystickEnabled = false;
        Idle = true;
        if (_active)
            DragEnd?.Invoke(eventData);
        else
            _cachedEvent = null;
    }

    /// <summary>The finger went up at <paramref name="position"/>.</summary>
    public void HandlePointerUp(Vector2 position)
    {
        if (_active)
            PointerUp?.Invoke(position);
        StopDeadZoneWait();
        IsPressed = false;
        Pressed?.Invoke(false);
        _cachedEvent = null;
    }

    /// <summary>The input vector (x, y) laid on the ground and turned by the camera's yaw.</summary>
    public Vector3 GroundDirection(Vector2 input)
    {
        var yaw = MainCamera is { } camera ? Rotations.ToEuler(camera.Node.Rotation).Y : 0f;
        return Vector3.Transform(new Vector3(input.X, 0f, input.Y), Rotations.AngleAxis(yaw, Vector3.UnitY));
    }

    protected override void OnAwake() => TakeScreenSize();

    protected override void Start() => TakeScreenSize();

    protected override void OnDestroy()
    {
        if (_touchSurface is not null)
            Unsubscribe(_touchSurface);
        StopDeadZoneWait();
    }

    private void TakeScreenSize() => _halfScreen = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

    private IEnumerator WaitForJoystick()
    {
        while (!_joystickEnabled)
            yield return null;
        _log.Debug("The drag left the dead zone at " + _dragStart);
    }

    private static void StopDeadZoneWait()
    {
        if (CoroutineController.IsCoroutineRunning(WaitKey))
            CoroutineController.StopCoroutine(WaitKey);
    }

    private void Unsubscribe(TouchSurface surface)
    {
        surface.PointerDown -= OnSurfacePointerDown;
        surface.PointerUp -= OnSurfacePointerUp;
        surface.DragBegan -= OnSurfaceBeginDrag;
        surface.Dragged -= OnSurfaceDrag;
        surface.DragEnded -= OnSurfaceEndDrag;
    }

    private static PointerSample Sample(PointerEventData data) => new(data.Position, data.PressPosition, data.Delta);

    private void OnSurfacePointerDown(PointerEventData data)
    {
        if (!_virtualPointer)
            HandlePointerDown(data.Position);
    }

    private void OnSurfacePointerUp(PointerEventData data)
    {
        if (!_virtualPointer)
            HandlePointerUp(data.Position);
    }

    private void OnSurfaceBeginDrag(PointerEventData data)
    {
        if (!_virtualPointer)
            HandleBeginDrag(Sample(data));
    }

    private void OnSurfaceDrag(PointerEventData data)
    {
        if (!_virtualPointer)
            HandleDrag(Sample(data));
    }

    private void OnSurfaceEndDrag(PointerEventData data)
    {
        if (!_virtualPointer)
            HandleEndDrag(Sample(data));
    }
}
