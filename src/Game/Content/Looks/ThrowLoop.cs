using System.Numerics;
using Engine.Effects;
using Engine.Scenes;

namespace Game.Content.Looks;

/// <summary>Throws its node along an arc from <see cref="From"/> to <see cref="To"/> and back, again and again, with a
/// trail in flight and a hit puff at each end. For showcases, not for play.</summary>
internal sealed class ThrowLoop : Behaviour
{
    private float _time;
    private bool _outbound = true;

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public float ArcHeight { get; set; } = 2f;

    public float FlightSeconds { get; set; } = 1.2f;

    public ParticleEffect? Trail { get; set; }

    public ParticleEffect? Hit { get; set; }

    protected override void Start()
    {
        Node.Position = From;
        Trail?.Play();
    }

    protected override void Update()
    {
        _time += SceneObject.Scene.Host.Time.DeltaTime;
        if (_time >= FlightSeconds)
        {
            _time -= FlightSeconds;
            _outbound = !_outbound;
            if (Hit is not null)
            {
                Hit.Stop(clear: true);
                Hit.Play();
            }
        }
        var t = Math.Clamp(_time / FlightSeconds, 0f, 1f);
        var (start, end) = _outbound ? (From, To) : (To, From);
        Node.Position = Vector3.Lerp(start, end, t) + new Vector3(0f, 4f * ArcHeight * t * (1f - t), 0f);
    }
}
