/*
 * Shows a random word from a fixed list with one tween sequence: grow, hold, shrink, then hide.
 * Start hides the text until the first ShootRandomWord, and each call kills the previous sequence
 * before building its own, so two never scale the same node together.
 */
using System.Numerics;
using Engine.Randomness;
using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui.Elements;

namespace Game.Ui;

/// <summary>A praise word that pops up, stays a second and shrinks away.</summary>
public sealed class SuccessWordsElement : Behaviour
{
    public const float StayTime = 1f;
    public const float ShrinkTime = 0.5f;

    internal Text? _successWord;
    internal readonly List<string> _successWords = ["Great", "Excellent", "Perfect", "Amazing", "VeryGood"];
    private Tween? _successWordTween;

    public IReadOnlyList<string> SuccessWords => _successWords;

    public void Bind(Text successWord) => _successWord = successWord;

    public void ShootRandomWord(Action? onStartAction, Action? onCompleteAction)
    {
        // With no text bound, neither callback runs, so callers cannot rely on completion.
        if (_successWord is not { } word)
            return;
        word.Value = _successWords[GameRandom.Range(0, _successWords.Count)];
        // Zero scale is set before activation so the new word does not appear at the old size.
        word.Node.LocalScale = Vector3.Zero;
        word.SceneObject.SetActive(true);
        _successWordTween?.Kill();
        Tweening.Kill(word.Node);
        // Lasts 2 seconds in total: 0.5 growing, 1 staying, 0.5 shrinking.
        _successWordTween = Tweening.Sequence()
            .Append(word.Node.TweenScale(1f, ShrinkTime).SetEase(Ease.OutBack).OnStart(onStartAction))
            .AppendInterval(StayTime)
            .Append(word.Node.TweenScale(0f, ShrinkTime).SetEase(Ease.InBack))
            .AppendCallback(() =>
            {
                onCompleteAction?.Invoke();
                word.SceneObject.SetActive(false);
            })
            .SetTarget(word.Node);
    }

    protected override void Start() => _successWord?.SceneObject.SetActive(false);
}
