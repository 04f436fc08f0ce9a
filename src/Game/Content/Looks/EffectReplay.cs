using Engine.Effects;
using Engine.Scenes;

namespace Game.Content.Looks;

/// <summary>Plays an effect again and again, from nothing each time: first <see cref="FirstDelay"/> seconds after the
/// host started, then every <see cref="Interval"/> seconds, in real time (so a screenshot taken at a set moment
/// catches the same instant of the effect). For showcases, not for play.</summary>
internal sealed class EffectReplay : Behaviour
{
    private double _next = double.NaN;

    public ParticleEffect? Effect { get; set; }

    public float FirstDelay { get; set; }

    public float Interval { get; set; } = 2f;

    protected override void Update()
    {
        if (Effect is null)
            return;
        var now = SceneObject.Scene.Host.Time.RealtimeSinceStartup;
        if (double.IsNaN(_next))
            _next = FirstDelay;
        if (now < _next)
            return;
        while (_next <= now)
            _next += Math.Max(0.05f, Interval);
        Effect.Stop(clear: true);
        Effect.Play();
    }
}
