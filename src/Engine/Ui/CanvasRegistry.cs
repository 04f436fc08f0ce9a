using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Ui.Elements;
using Engine.Ui.Layout;

namespace Engine.Ui;

/// <summary>The active canvases of one host and the draw list built from them.</summary>
/// <remarks>
/// The draw list is the order in which a renderer draws the elements, back to front, and the reverse of the order in
/// which the pointer hits them: layers by <see cref="Canvas.EffectiveSortingOrder"/> (ties in hierarchy order),
/// within a layer depth first in hierarchy order (later siblings on top). Building it walks the canvas trees,
/// brings their layout up to date and allocates nothing once its buffers have grown. Main thread only.
/// </remarks>
public sealed class CanvasRegistry : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _layers = new();
    private readonly List<UiDrawItem> _items = new();
    private long _inputListFrame = -1;

    /// <summary>The registry of <paramref name="host"/>, added on first use.</summary>
    public static CanvasRegistry For(EngineHost host) => host.GetOrAddSystem<CanvasRegistry>();

    /// <summary>Active, enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Rebuilds and returns the draw list, back to front; its memory is reused by the next call.</summary>
    public ReadOnlySpan<UiDrawItem> GetDrawList()
    {
        _inputListFrame = -1;
        _layers.Clear();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsActiveAndEnabled && (canvas.OverrideSorting || canvas.IsRootCanvas) && IsShown(canvas))
                InsertLayer(canvas);
        }
        _items.Clear();
        foreach (var layer in _layers)
            Walk(layer.Node, layer, InheritedState(layer.Node));
        return CollectionsMarshal.AsSpan(_items);
    }

    /// <summary>Brings the layout of every active canvas up to date (the draw list does it too).</summary>
    public void UpdateLayout() => _ = GetDrawList();

    /// <summary>Runs before the event system, so that each frame starts with the layout matching the screen.</summary>
    public override int Order => -100;

    protected override void ProcessInput()
    {
        UpdateLayout();
        _inputListFrame = Host.Time.FrameCount;
    }

    /// <summary>The draw list this frame's input phase began with, when nothing has rebuilt it since; otherwise a
    /// fresh one.</summary>
    /// <remarks>The event system hit-tests right after this registry's own pass of the input phase, where nothing
    /// can have changed the user interface in between, so building the list a second time would give the same
    /// list.</remarks>
    internal ReadOnlySpan<UiDrawItem> GetInputDrawList() =>
        _inputListFrame == Host.Time.FrameCount && Host.Phase == FramePhase.Input ? CollectionsMarshal.AsSpan(_items) : GetDrawList();

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void InsertLayer(Canvas canvas)
    {
        var order = canvas.EffectiveSortingOrder;
        var index = _layers.Count;
        while (index > 0)
        {
            var before = _layers[index - 1];
            var beforeOrder = before.EffectiveSortingOrder;
            if (beforeOrder < order || (beforeOrder == order && HierarchyOrder.Compare(before.Node, canvas.Node) <= 0))
                break;
            index--;
        }
        _layers.Insert(index, canvas);
    }

    /// <summary>A nested layer is hidden when a disabled canvas lies between it and the root.</summary>
    private static bool IsShown(Canvas canvas)
    {
        for (var node = canvas.Node.Parent; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<Canvas>() is { Enabled: false })
                return false;
        }
        return true;
    }

    private static WalkState InheritedState(SceneNode layerNode)
    {
        var state = WalkState.Root;
        var groupsDone = false;
        for (var node = layerNode.Parent; node is not null; node = node.Parent)
        {
            var components = node.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case CanvasGroup { IsActiveAndEnabled: true } group when !groupsDone:
                        state = state.With(group);
                        groupsDone = group.IgnoreParentGroups;
                        break;
                    case RectMask { IsActiveAndEnabled: true } mask:
                        state = state.ClippedBy(mask.ScreenClipRect);
                        break;
                    case RoundMask { IsActiveAndEnabled: true } round when !state.HasRound:
                        // Walking upward: the innermost round mask gives the corners.
                        state = state.ClippedBy(round.ScreenClip);
                        break;
                    case RoundMask { IsActiveAndEnabled: true } round:
                        state = state.ClippedBy(round.ScreenClipRect);
                        break;
                }
            }
        }
        return state;
    }

    private void Walk(SceneNode node, Canvas layer, WalkState state)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
            return;
        Graphic? graphic = null;
        RectMask? mask = null;
        RoundMask? round = null;
        CanvasGroup? group = null;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas when !ReferenceEquals(canvas, layer):
                    if (!canvas.Enabled || canvas.OverrideSorting)
                        return;
                    break;
                case RectTransform rectTransform when ReferenceEquals(node, layer.Node):
                    rectTransform.Sync();
                    break;
                case RectTransform rectTransform:
                    rectTransform.SyncBelowSyncedParent();
                    break;
                case Graphic { IsActiveAndEnabled: true } found when graphic is null:
                    graphic = found;
                    break;
                case RectMask { IsActiveAndEnabled: true } found:
                    mask = found;
                    break;
                case RoundMask { IsActiveAndEnabled: true } found:
                    round = found;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } found:
                    group = found;
                    break;
                case LayoutGroup { IsActiveAndEnabled: true } layoutGroup:
                    layoutGroup.SetLayout();
                    break;
            }
        }
        if (group is not null)
            state = group.IgnoreParentGroups ? WalkState.Root.ClippedLike(state).With(group) : state.With(group);
        if (graphic is not null)
        {
            graphic.SetInheritedAlpha(state.Alpha);
            var clipped = state.HasClip && graphic.Maskable;
            var rounded = clipped && state.HasRound;
            _items.Add(new UiDrawItem(graphic, layer, clipped, clipped ? state.Clip : default, state.Alpha, state.BlocksRaycasts,
                rounded, rounded ? state.Round : default));
        }
        if (mask is not null)
            state = state.ClippedBy(mask.ScreenClipRect);
        if (round is not null)
            state = state.ClippedBy(round.ScreenClip);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], layer, state);
    }

    private readonly record struct WalkState(bool HasClip, Rect Clip, float Alpha, bool BlocksRaycasts, bool HasRound = false, RoundClip Round = default)
    {
        public static WalkState Root => new(false, default, 1f, true);

        /// <summary>Clipped to the shape's bounds, with the shape's corners replacing any outer round mask's.</summary>
        public WalkState ClippedBy(RoundClip round) => ClippedBy(round.Rect) with { HasRound = true, Round = round };

        public WalkState With(CanvasGroup group) =>
            this with { Alpha = Alpha * group.Alpha, BlocksRaycasts = BlocksRaycasts && group.BlocksRaycasts };

        public WalkState ClippedBy(Rect clip) => this with { HasClip = true, Clip = HasClip ? Clip.Intersect(clip) : clip };

        public WalkState ClippedLike(WalkState other) =>
            this with { HasClip = other.HasClip, Clip = other.Clip, HasRound = other.HasRound, Round = other.Round };
    }
}
