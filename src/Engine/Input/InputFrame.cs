using System.Numerics;

namespace Engine.Input;

/// <summary>What an input source reports for one frame. Screen positions are pixels with the origin at the lower left.</summary>
public sealed class InputFrame
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public Vector2 PointerPosition { get; set; }

    /// <summary>The pointer (left mouse button or the single touch) is down at the end of the frame.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The pointer went down during the frame (it may also have gone up again).</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer went up during the frame.</summary>
    public bool PointerReleased { get; set; }

    public float ScrollDelta { get; set; }

    internal bool[] KeysHeld { get; } = new bool[KeyCount];
    internal bool[] KeysPressed { get; } = new bool[KeyCount];
    internal bool[] KeysReleased { get; } = new bool[KeyCount];

    /// <summary>Text typed during the frame, for text fields and the console.</summary>
    public List<char> TypedCharacters { get; } = new();

    public void SetKey(Key key, bool held, bool pressed, bool released)
    {
        KeysHeld[(int)key] = held;
        KeysPressed[(int)key] = pressed;
        KeysReleased[(int)key] = released;
    }

    public bool IsKeyHeld(Key key) => KeysHeld[(int)key];

    public bool IsKeyPressed(Key key) => KeysPressed[(int)key];

    public bool IsKeyReleased(Key key) => KeysReleased[(int)key];

    internal void ClearEdges()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0f;
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        TypedCharacters.Clear();
    }
}
