/*
 * Drives the payout half of the game-over panel. In the ad layout, StartGauge sweeps a needle over
 * the multiplier fields and each tween update recomputes the amount to pay. The claim and reject
 * handlers then lock the buttons, count the shown amount down to zero and hand over to
 * OnPopupExit. That method hides the controls, flies the coins, credits PlayerData and finally
 * runs the caller's completion callback.
 */
using Engine.Tweens;
using Engine.Ui;
using Engine.Ui.Elements;
using Game.Flow;
using Kestrel.Runtime;

namespace Game.Ui;

public sealed partial class GameOverPanel
{
    public const float GaugeSweepTime = 0.6f;
    public const float ScoreCountTime = 1f;
    public const float CompletionDelay = 1f;

    private Tween? _gaugeTween;

    /// <summary>The rewarded-video request of the ad layout's claim button; there are no rewarded videos in this game.</summary>
    public void RequestRewardedVideo()
    {
    }

    /// <summary>The rewarded-video result; there are no rewarded videos in this game.</summary>
    public void OnAdResulted(bool isRewardedWatched)
    {
    }

    /// <summary>
    /// Called on each refresh of the ad layout. The old tween is killed and the needle put back
    /// first, so two sweeps never move it at once; the endless yoyo then calls ReadGauge as it
    /// runs.
    /// </summary>
    private void StartGauge()
    {
        if (_uiGroupWithAd is not { } ad)
            return;
        var needle = ad.MultiplierGauge;
        _gaugeTween?.Kill();
        Tweening.Kill(needle);
        needle.AnchoredPosition = ad.MultiplierGaugeStartPos.AnchoredPosition;
        _gaugeTween = needle.TweenAnchoredPosition(ad.MultiplierGaugeEndPos.AnchoredPosition, GaugeSweepTime)
            .SetEase(Ease.Linear)
            .SetSnapping()
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(true)
            .OnUpdate(ReadGauge);
    }

    /// <summary>The multiplier under the needle: the first field right of it, else the last one.</summary>
    internal int MultiplierUnderNeedle()
    {
        if (_uiGroupWithAd is not { } ad || _multiplierFields.Length == 0)
            return 1;
        // Needs _multiplierFields ordered left to right: with fields at x 100, 200 and 300, a
        // needle at 150 picks the one at 200, and a needle at 320 falls through to the last.
        var needleX = ad.MultiplierGauge.Node.Position.X;
        foreach (var field in _multiplierFields)
        {
            if (field.Field.Node.Position.X > needleX)
                return field.MultiplierValue;
        }
        return _multiplierFields[^1].MultiplierValue;
    }

    private void ReadGauge()
    {
        if (_params is { } p)
            ResultEarnedAmount = MultiplierUnderNeedle() * p.EarnedCoin;
    }

    private void OnClaimButtonClicked()
    {
        SetButtonsInteractable(false);
        if (_earnedAmountText is not null)
            PlayScoreAnimation(ResultEarnedAmount, 0, _earnedAmountText, string.Empty, null);
        OnPopupExit(null);
    }

    private void OnRejectButtonClicked()
    {
        SetButtonsInteractable(false);
        // Replaces the multiplied amount the gauge last wrote with the plain reward.
        ResultEarnedAmount = _params?.EarnedCoin ?? 0;
        if (_earnedAmountText is not null)
            PlayScoreAnimation(ResultEarnedAmount, 0, _earnedAmountText, string.Empty, null);
        OnPopupExit(null);
    }

    private void OnPopupExit(Action? eventToTrigger)
    {
        _uiGroupWithAd?.MultiplierArea.SceneObject.SetActive(false);
        _claimButton?.SceneObject.SetActive(false);
        _rejectButton?.SceneObject.SetActive(false);
        // Copied before the flight starts, because a running gauge keeps overwriting
        // ResultEarnedAmount and a new opening replaces _params.
        var coin = ResultEarnedAmount;
        var parameters = _params;
        // The credit and OnCompleted both run only through the flight, so _movingCoin must be set
        // for a payout.
        if (_movingCoin is not { } flight)
            return;
        flight.Move(
            () => PlayerData.Instance.CurrencyAmount += coin,
            () => CoroutineController.DoAfterGivenTime(CompletionDelay, () =>
            {
                eventToTrigger?.Invoke();
                parameters?.OnCompleted?.Invoke();
            }, ignoreTimeScale: false));
    }

    private static void PlayScoreAnimation(int startValue, int endValue, Text textToUpdate, string prefix, Action? onScoreAnimationCompleted) =>
        Tween.Value(startValue, endValue, ScoreCountTime, value => textToUpdate.Value = prefix + KiloFormatter.KiloFormat(value), textToUpdate)
            .SetEase(Ease.OutCubic)
            .SetUpdate(true)
            .OnComplete(onScoreAnimationCompleted);
}
