using Kestrel.Navigation.Panels;

namespace Game.Ui;

/// <summary>The panel shown while the game starts, until the first level opens the in-game panel.</summary>
public sealed class LoadingPanel : PanelView
{
    protected override void Open(PanelParams panelParams)
    {
        base.Open(panelParams);
        IsSuccess = false;
    }

    protected override void Close()
    {
        base.Close();
        OnClosed();
    }
}
