using System.Numerics;
using Game.Characters;

namespace Game.Tests.Match;

/// <summary>
/// Plays the user's part in a match with the mouse: when an opponent shows its path, it waits a human reaction
/// time, then drags towards the shown landing point (to catch) or away from it (to dodge) until the turn is over.
/// </summary>
internal sealed class ReactingPlayer(MatchScene scene, bool catches, double reactionSeconds = 0.3)
{
    private static readonly Vector2 Centre = new(540, 960);
    private double? _shownAt;
    private bool _pressed;

    /// <summary>One frame's decision; call it once a frame.</summary>
    public void Step()
    {
        var player = scene.Match.Player!;
        var aimer = scene.Match.AwayTeam!.Bots.FirstOrDefault(b => !b.Character.IsDead && b.TrajectoryVisualizer!.TargetIndicator!.IsActive);
        if (aimer is null)
        {
            if (!player.CanMove)
                Lift();
            _shownAt = null;
            return;
        }
        var now = scene.Host.Time.Time;
        _shownAt ??= now;
        if (now - _shownAt < reactionSeconds)
            return;
        var toLanding = aimer.CurrentShootingTargetPoint.point - player.Node.Position;
        toLanding.Y = 0f;
        if (catches && toLanding.Length() < 0.3f)
        {
            Lift();
            return;
        }
        var direction = catches ? toLanding : -toLanding;
        if (direction.LengthSquared() < 1e-6f)
            direction = Vector3.UnitX;
        direction = Vector3.Normalize(direction);
        // Dodging along the strip's side would push into it: turn the run along the side instead.
        if (!catches && MathF.Abs(player.Node.Position.X) > PlayerController.FieldHalfWidth - 0.5f && MathF.Sign(direction.X) == MathF.Sign(player.Node.Position.X))
            direction = Vector3.Normalize(new Vector3(0f, 0f, direction.Z >= 0f ? 1f : -1f));
        if (!_pressed)
        {
            scene.Script.Press(Centre);
            _pressed = true;
            return;
        }
        scene.Script.MoveTo(Centre + new Vector2(direction.X * 1080, direction.Z * 1920) * 0.15f);
    }

    private void Lift()
    {
        if (!_pressed)
            return;
        scene.Script.Release();
        _pressed = false;
    }
}
