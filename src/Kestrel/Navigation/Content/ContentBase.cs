using Engine.Scenes;

namespace Kestrel.Navigation.Content;

/// <summary>The base of every view: a component on a scene object that the scene holds, inactive, until a manager opens it.</summary>
/// <remarks>
/// <para>An opening copies the parameters (<see cref="Initialize"/>), activates the object and raises
/// <see cref="Opening"/>. The opening is complete when the view calls <see cref="OnOpened"/> (raises
/// <see cref="Opened"/>, then the open callback) and the closing when it calls <see cref="OnClosed"/> (raises
/// <see cref="Closed"/> with <see cref="IsSuccess"/>, then the close callback), so a manager listening to
/// <see cref="Closed"/> is cleared before the opener's callback runs. Main thread only.</para>
/// </remarks>
public abstract class ContentBase : Behaviour
{
    /// <summary>Set in the scene; overwritten from the parameters at every opening.</summary>
    public string? ContentType { get; set; }

    /// <summary>An audio clip handle for the opening; the framework itself plays none.</summary>
    public object? OpeningAudioClip { get; set; }

    /// <summary>An audio clip handle for the closing; the framework itself plays none.</summary>
    public object? ClosingAudioClip { get; set; }

    /// <summary>Copied from the parameters at every opening.</summary>
    public Action<bool>? CloseCallback { get; set; }

    /// <summary>Copied from the parameters at every opening.</summary>
    public Action? OpenCallback { get; set; }

    /// <summary>The parameters of the current opening; written only by <see cref="Initialize"/>.</summary>
    public ContentParams? Params { get; private set; }

    /// <summary>The result the view reports when it closes; views set it themselves.</summary>
    public bool IsSuccess { get; set; }

    public event Action? Opening;

    public event Action? Opened;

    public event Action<bool>? Closed;

    /// <summary><see cref="Initialize"/>, then <see cref="InternalActivateContent"/>.</summary>
    public virtual void Open(ContentParams contentParams)
    {
        Initialize(contentParams);
        InternalActivateContent();
    }

    /// <summary>Raises <see cref="Opened"/>, then invokes the open callback.</summary>
    public virtual void OnOpened()
    {
        Opened?.Invoke();
        OpenCallback?.Invoke();
    }

    /// <summary>Raises <see cref="Closed"/> with <see cref="IsSuccess"/>, then invokes the close callback.</summary>
    public virtual void OnClosed()
    {
        var isSuccess = IsSuccess;
        Closed?.Invoke(isSuccess);
        CloseCallback?.Invoke(isSuccess);
    }

    /// <summary>Deactivates the view's object; nothing else.</summary>
    protected virtual void Close() => SceneObject.SetActive(false);

    /// <summary>Takes the parameters of this opening: <see cref="Params"/>, the callbacks and the content type.</summary>
    protected void Initialize(ContentParams contentParams)
    {
        ArgumentNullException.ThrowIfNull(contentParams);
        Params = contentParams;
        OpenCallback = contentParams.OpenCallback;
        CloseCallback = contentParams.CloseCallback;
        ContentType = contentParams.ContentType;
    }

    /// <summary>Activates the view's object, then raises <see cref="Opening"/>.</summary>
    protected void InternalActivateContent()
    {
        SceneObject.SetActive(true);
        Opening?.Invoke();
    }

    protected void OnOpening() => Opening?.Invoke();
}
