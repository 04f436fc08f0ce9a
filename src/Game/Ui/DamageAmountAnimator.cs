using System.Globalization;
using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui;
using Engine.Ui.Elements;

namespace Game.Ui;

/// <summary>A floating damage number: "-" and the damage, rising 100 units over <see cref="duration"/> and then hidden.</summary>
public sealed class DamageAmountAnimator : Behaviour
{
    internal Text? _damageAmount;

    public float duration = 1f;

    public void Bind(Text damageAmount) => _damageAmount = damageAmount;

    /// <summary>Shows the number at <paramref name="startPos"/>'s world position (screen pixels under a canvas) and floats it up.</summary>
    public void DamageAmountMove(int damage, SceneNode startPos)
    {
        if (_damageAmount is not { } text)
            return;
        text.Value = "-" + damage.ToString(CultureInfo.InvariantCulture);
        text.SceneObject.SetActive(true);
        Tweening.Kill(text.RectTransform);
        text.Node.Position = startPos.Position;
        var at = text.RectTransform.AnchoredPosition;
        text.RectTransform.TweenAnchoredPosition(at with { Y = at.Y + 100f }, duration)
            .OnComplete(() => text.SceneObject.SetActive(false));
    }

    protected override void Start() => _damageAmount?.SceneObject.SetActive(false);
}
