using Engine.Input;
using Engine.Scenes;
using Engine.Ui.Layout;

namespace Game.Ui;

/// <summary>A picture in place of the system mouse pointer, for recordings: it follows the pointer, K and L step through
/// the pictures and Space switches between the picture and the system pointer.</summary>
/// <remarks>
/// <para>Sits on a user-interface element under a root canvas drawn above everything else; the pictures are its
/// children, each with its hot spot at its pivot. Enabling the component hides the system pointer and shows the current
/// picture; disabling it shows the system pointer again.</para>
/// <para>The system pointer is shown and hidden through <see cref="SystemPointerVisibility"/>, which the desktop sets;
/// without it (headless) only <see cref="IsSystemPointerVisible"/> changes.</para>
/// </remarks>
public sealed partial class FakeCursor : Behaviour
{
    private RectTransform[] _cursorPictures = [];
    private RectTransform? _rectTransform;

    /// <summary>The pictures, in the order K and L step through them (scene data).</summary>
    public RectTransform[] CursorPictures
    {
        get => _cursorPictures;
        set => _cursorPictures = value ?? [];
    }

    /// <summary>Index of the picture shown; K and L wrap around the ends.</summary>
    public int CurrentCursor { get; private set; }

    /// <summary>Whether the picture replaces the system pointer (Space switches it while the component is enabled).</summary>
    public bool IsPictureShown { get; private set; }

    /// <summary>Whether the system pointer was last asked to be visible.</summary>
    public bool IsSystemPointerVisible { get; private set; } = true;

    /// <summary>Shows (true) or hides (false) the system pointer; set by the platform layer.</summary>
    public Action<bool>? SystemPointerVisibility { get; set; }

    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetOrAddComponent<RectTransform>();

    /// <summary>Shows the picture at <paramref name="index"/> (wrapped into the array) and hides the others.</summary>
    public void ShowCursor(int index)
    {
        if (_cursorPictures.Length == 0)
            return;
        CurrentCursor = ((index % _cursorPictures.Length) + _cursorPictures.Length) % _cursorPictures.Length;
        for (var i = 0; i < _cursorPictures.Length; i++)
            _cursorPictures[i].SceneObject.SetActive(IsPictureShown && i == CurrentCursor);
    }

    /// <summary>Gives way to the system pointer while a developer console is open: the console draws over the picture.</summary>
    public void OnConsoleToggled(bool consoleOpen) => Enabled = !consoleOpen;

    protected override void OnEnable()
    {
        SetPictureShown(true);
        FollowPointer();
    }

    protected override void OnDisable()
    {
        IsPictureShown = false;
        ShowCursor(CurrentCursor);
        SetSystemPointerVisible(true);
    }

    protected override void Update()
    {
        FollowPointer();
        if (GameInput.GetKeyDown(Key.K))
            ShowCursor(CurrentCursor - 1);
        if (GameInput.GetKeyDown(Key.L))
            ShowCursor(CurrentCursor + 1);
        if (GameInput.GetKeyDown(Key.Space))
            SetPictureShown(!IsPictureShown);
    }

    private void SetPictureShown(bool shown)
    {
        IsPictureShown = shown;
        ShowCursor(CurrentCursor);
        SetSystemPointerVisible(!shown);
    }

    private void SetSystemPointerVisible(bool visible)
    {
        IsSystemPointerVisible = visible;
        SystemPointerVisibility?.Invoke(visible);
    }

    private void FollowPointer()
    {
        var rect = RectTransform;
        if (rect.Parent is not { } parent)
            return;
        // Anchored at the parent's pivot, the anchored position is the parent-local point itself.
        if (rect.AnchorMin != parent.Pivot || rect.AnchorMax != parent.Pivot)
            rect.SetAnchors(parent.Pivot);
        if (parent.TryScreenToLocal(GameInput.PointerPosition, out var local))
            rect.AnchoredPosition = local;
    }
}
