using Engine.Scenes;
using Engine.Ui.Elements;

namespace Kestrel.Navigation.Content;

/// <summary>A view's close button and the objects shown with it; while shown, a tap runs the view's close action.</summary>
public sealed class CloseButtonBinding
{
    private bool _listening;

    public Button? Button { get; set; }

    /// <summary>Objects shown and hidden together with the button.</summary>
    public List<SceneObject> Elements { get; } = new();

    /// <summary>Shows or hides the button and its elements; <paramref name="onClick"/> is listened to once while shown.</summary>
    public void SetVisibility(bool visible, Action onClick)
    {
        if (Button is not { } button)
            return;
        foreach (var element in Elements)
            element.SetActive(visible);
        button.SceneObject.SetActive(visible);
        // Added once however often it is shown, so that one tap closes once.
        if (visible && !_listening)
            button.OnClick.AddListener(onClick);
        else if (!visible && _listening)
            button.OnClick.RemoveListener(onClick);
        _listening = visible;
    }
}
