namespace Engine.Input;

/// <summary>Where the host reads input from once a frame: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with what happened since the last poll.</summary>
    void Poll(InputFrame frame);
}
