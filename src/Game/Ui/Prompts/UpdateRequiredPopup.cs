using Kestrel.Backend;
using Kestrel.Navigation.Popups;

namespace Game.Ui.Prompts;

/// <summary>Asks the player to update the game; its button opens the store page.</summary>
public sealed class UpdateRequiredPopup : PopupView
{
    public void OnOkButtonClicked() => KesGm.OpenStorePage();
}
