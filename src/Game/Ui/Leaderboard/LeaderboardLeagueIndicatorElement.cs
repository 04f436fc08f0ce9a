/*
 * Shows one league's cup by switching four images on or off to match a state.
 * LeaderboardTableElement picks that state by comparing the indicator's index with the player's
 * league; Bind has to supply the images beforehand.
 */
using Engine.Scenes;
using Engine.Ui.Elements;

namespace Game.Ui.Leaderboard;

/// <summary>One league's cup above the table: lit, framed or dark by state.</summary>
public sealed class LeaderboardLeagueIndicatorElement : Behaviour
{
    internal Image? _background;
    internal Image? _outerFrame;
    internal Image? _disabledCupImage;
    internal Image? _enabledCupImage;

    /// <summary>Set in the scene; nothing reads it.</summary>
    public string LeagueName { get; set; } = string.Empty;

    /// <summary>
    /// Null until the first SetState.
    /// </summary>
    public LeagueIndicatorState? State { get; private set; }

    public void Bind(Image background, Image outerFrame, Image disabledCup, Image enabledCup)
    {
        _background = background;
        _outerFrame = outerFrame;
        _disabledCupImage = disabledCup;
        _enabledCupImage = enabledCup;
    }

    public void SetState(LeagueIndicatorState state)
    {
        State = state;
        // Everything goes dark first, so each case lists only what it lights: going from Current
        // to Passed drops the background and frame but keeps the enabled cup.
        Show(_background, false);
        Show(_outerFrame, false);
        Show(_disabledCupImage, false);
        Show(_enabledCupImage, false);
        switch (state)
        {
            case LeagueIndicatorState.Passed:
                Show(_enabledCupImage, true);
                break;
            case LeagueIndicatorState.Current:
                Show(_background, true);
                Show(_enabledCupImage, true);
                Show(_outerFrame, true);
                break;
            case LeagueIndicatorState.Locked:
                Show(_disabledCupImage, true);
                break;
        }
    }

    /// <summary>
    /// A missing image is skipped, and Bind does not reapply a state set earlier.
    /// </summary>
    private static void Show(Image? image, bool shown) => image?.SceneObject.SetActive(shown);
}
