using Engine.Scenes;
using Engine.Logging;
using Kestrel.Runtime;

namespace Kestrel.Navigation.Content;

/// <summary>The base of the panel, popup and overlay managers: definition tables per UI variation, the active view and the lifecycle events.</summary>
/// <remarks>
/// <para>Code opens content by content type; the manager looks the view up in <see cref="Definitions"/>, makes it
/// the active view and listens for its completion notices. Events, each with the content type:
/// <see cref="Opening"/> (before the view becomes active), <see cref="ActiveViewChanged"/>, <see cref="Opened"/>
/// (when the view reports its opening complete), <see cref="Closing"/> and <see cref="Closed"/> (raised after the
/// active view has been cleared).</para>
/// <para>Timing: the follow-up of <see cref="CloseAndDo"/> runs one physics-step length of real time after the
/// manager's <see cref="Closed"/> event, through the keyed scheduler, never within the call. Main thread only;
/// failures are log lines, never exceptions to the caller (a missing map key aside).</para>
/// </remarks>
public abstract class ContentManagerBase : Behaviour
{
    public const string DefaultVariation = "Default";

    private Action? _doAfterCloseAction;

    /// <summary>View class → content type, built when the manager starts.</summary>
    protected readonly Dictionary<Type, string> _typeDictionary = new();

    /// <summary>The definition tables, one per UI variation; a new manager holds an empty "Default" table.</summary>
    public UiVariationsDictionary Variations { get; set; } = new() { [DefaultVariation] = new ContentDefinitionDictionary() };

    /// <summary>The parameters of the active content, or none.</summary>
    public ContentParams? ActiveParams { get; protected set; }

    /// <summary>The active view, or none.</summary>
    public ContentBase? ActiveView { get; protected set; }

    public event Action<string>? Opening;

    public event Action<string>? Opened;

    public event Action<string>? Closing;

    public event Action<string>? Closed;

    public event Action<string>? ActiveViewChanged;

    /// <summary>The base's logger; the base's own operations log through it.</summary>
    protected static KesLog Log { get; } = new("ContentManagerBase", DebugLevels.Info);

    /// <summary>The table of the selected variation (the "Default" one, with an error line when the selection is unusable).</summary>
    public ContentDefinitionDictionary Definitions
    {
        get
        {
            var name = SelectedVariation;
            if (string.IsNullOrEmpty(name))
                Log.Error("Selected variation string is null or empty. Fallback to Default.");
            else if (!Variations.ContainsKey(name))
                Log.Error("Variation " + name + " definitions does not exist. Fallback to Default.");
            return Variations[DefaultVariation];
        }
    }

    /// <summary>The variation the manager reads its definitions from; the fixed name "Default".</summary>
    protected virtual string? SelectedVariation => DefaultVariation;

    /// <summary>Adds <paramref name="content"/> under <paramref name="contentType"/> to the table of <paramref name="variation"/>.</summary>
    /// <remarks>A new variation is added with a warning; a content type already in the table is an error line and
    /// keeps the first view. Definitions added after start-up are not found by <see cref="GetDefinition{T}"/>.</remarks>
    public void AddDefinition(string contentType, ContentBase content, string variation = DefaultVariation)
    {
        if (!Variations.TryGetValue(variation, out var table))
        {
            Log.Warning("Variation " + variation + " does not exist. Adding new.");
            table = new ContentDefinitionDictionary();
            Variations.Add(variation, table);
        }
        if (!table.ContainsKey(contentType))
            table.Add(contentType, content);
        else
            Log.Error(contentType + " alreadys EXISTS in definitions!");
    }

    /// <summary>The view registered for class <typeparamref name="T"/> when the manager started.</summary>
    /// <exception cref="KeyNotFoundException">No view of class <typeparamref name="T"/> was registered at start-up.</exception>
    /// <exception cref="InvalidCastException">The table now holds a view of another class under that content type.</exception>
    public T? GetDefinition<T>() where T : ContentBase
    {
        var contentType = _typeDictionary[typeof(T)];
        return (T?)Definitions[contentType];
    }

    /// <summary>Raises <see cref="Closing"/> with the active content type when a view is active; the kinds extend it to close their view.</summary>
    public virtual void Close()
    {
        if (ActiveView is { } view)
            Closing?.Invoke(view.ContentType!);
    }

    /// <summary>Closes the active content and runs <paramref name="onClosed"/> one physics-step length (real time) after it has closed.</summary>
    /// <remarks>With no active view the action runs at once. A second call before the first close has completed
    /// replaces the pending action, which then runs once.</remarks>
    public void CloseAndDo(Action? onClosed)
    {
        if (ActiveView is null)
        {
            onClosed?.Invoke();
            return;
        }
        if (onClosed is not null)
            _doAfterCloseAction = onClosed;
        Closed += OnClosedForFollowUp;
        Close();
    }

    /// <summary>True when a view is active and its content type equals <paramref name="contentType"/>.</summary>
    public bool CompareActiveContentType(string? contentType) => ActiveView is { } view && view.ContentType == contentType;

    /// <summary>Reads the definition tables: every view class is mapped to its content type.</summary>
    /// <remarks>A view class registered twice makes the map refuse the second entry, which ends the hook there.</remarks>
    protected override void Start()
    {
        foreach (var (contentType, view) in Definitions)
        {
            if (view is not null)
                _typeDictionary.Add(view.GetType(), contentType);
        }
    }

    /// <summary>The manager's half of every opening: makes the registered view active and listens for its notices.</summary>
    /// <returns>The view, or none (with an error line) without parameters or without a definition.</returns>
    /// <remarks>Nothing here checks for a view that is already active; each kind decides that before calling. A view
    /// of another kind than the manager's is refused with an error line before any event, leaving the manager idle.</remarks>
    protected virtual ContentBase? Initialize(ContentParams? contentParams)
    {
        if (contentParams is null)
        {
            Log.Error("Content Params could NOT be found!");
            return null;
        }
        var contentType = contentParams.ContentType;
        if (contentType is null || !Definitions.TryGetValue(contentType, out var view) || view is null)
        {
            Log.Error("Content Definition could NOT be found!");
            return null;
        }
        if (!IsOwnKind(view))
        {
            // A set-up fault, not a passing state: written whatever the log switch says, and nothing is taken up.
            PlatformLog.Error($"The view registered as {contentType} with {Name} is {view.GetType().Name}, which is not {KindName} view; it is not opened.");
            return null;
        }
        Opening?.Invoke(contentType);
        ActiveParams = contentParams;
        ActiveView = view;
        ActiveViewChanged?.Invoke(contentType);
        // Taken off first so that a view opened again before it reported back holds one subscription, not two.
        view.Opened -= ContentOpened;
        view.Closed -= ContentClosed;
        view.Opened += ContentOpened;
        view.Closed += ContentClosed;
        return ActiveView;
    }

    /// <summary>The kind of view this manager opens, with its article ("a popup"), for error lines.</summary>
    protected abstract string KindName { get; }

    /// <summary>Whether <paramref name="view"/> is of the kind this manager opens; checked before the manager takes a view up.</summary>
    protected abstract bool IsOwnKind(ContentBase view);

    /// <summary>The active view reported its opening complete.</summary>
    protected virtual void ContentOpened()
    {
        if (ActiveView is not { } view)
        {
            Log.Error("ActiveView is NULL!");
            return;
        }
        view.Opened -= ContentOpened;
        var contentType = ActiveParams!.ContentType!;
        Opened?.Invoke(contentType);
        Log.Info("Content Opened: " + contentType);
    }

    /// <summary>The active view reported its closing complete: the manager becomes idle, then <see cref="Closed"/> is raised.</summary>
    protected virtual void ContentClosed(bool isSuccess)
    {
        if (ActiveView is not { } view)
        {
            Log.Error("ActiveView is NULL!");
            return;
        }
        var contentType = ActiveParams!.ContentType!;
        view.Closed -= ContentClosed;
        // A view that never reported its opening would otherwise keep one more subscription with every opening.
        view.Opened -= ContentOpened;
        ActiveView = null;
        ActiveParams = null;
        Closed?.Invoke(contentType);
    }

    private void OnClosedForFollowUp(string contentType)
    {
        Closed -= OnClosedForFollowUp;
        CoroutineController.DoAfterFixedUpdate(RunFollowUp, null, true);
    }

    private void RunFollowUp()
    {
        if (_doAfterCloseAction is not { } action)
            return;
        // Cleared before the call, so that a follow-up that itself closes and schedules keeps its own action.
        _doAfterCloseAction = null;
        action();
    }
}
