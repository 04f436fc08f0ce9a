using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>A behaviour that writes each hook it receives, with its label, into a shared journal.</summary>
public sealed class LifecycleRecorder : Behaviour
{
    /// <summary>Journal and label given to the next recorder made, so that its Awake is journalled too.</summary>
    public static List<string> NextJournal { get; set; } = new();
    public static string NextLabel { get; set; } = "";

    public List<string> Journal { get; set; } = NextJournal;
    public string Label { get; set; } = NextLabel;
    public Action<LifecycleRecorder>? OnAwakeAction { get; set; }
    public Action<LifecycleRecorder>? OnUpdateAction { get; set; }

    protected override void Awake()
    {
        Write("Awake");
        OnAwakeAction?.Invoke(this);
    }

    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() => Write("Start");
    protected override void FixedUpdate() => Write("FixedUpdate");

    protected override void Update()
    {
        Write("Update");
        OnUpdateAction?.Invoke(this);
    }

    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Write($"Pause:{paused}");
    protected override void OnApplicationFocus(bool focused) => Write($"Focus:{focused}");
    protected override void OnApplicationQuit() => Write("Quit");

    private void Write(string hook) => Journal.Add(Label.Length == 0 ? hook : $"{Label}.{hook}");
}
