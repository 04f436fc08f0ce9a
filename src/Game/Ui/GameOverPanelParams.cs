using Game.Flow;
using Kestrel.Navigation.Panels;

namespace Game.Ui;

/// <summary>The result of a level for the game-over panel: won or lost, the coins earned and what to do when they are handed out.</summary>
public sealed class GameOverPanelParams : PanelParams
{
    /// <param name="earnedCoin">The plain reward; −1 asks the panel to draw one (1000 to 1990 in steps of 10).</param>
    public GameOverPanelParams(bool isSuccess, int earnedCoin, Action? onCompleted) : base(GameContentTypes.GameOverPanel)
    {
        IsSuccess = isSuccess;
        EarnedCoin = earnedCoin;
        OnCompleted = onCompleted;
    }

    public bool IsSuccess { get; set; }

    public int EarnedCoin { get; set; }

    /// <summary>Invoked once the reward has been handed out (1 s of game time after the last coin lands).</summary>
    public Action? OnCompleted { get; set; }
}
