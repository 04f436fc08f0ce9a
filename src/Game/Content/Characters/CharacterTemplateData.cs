namespace Game.Content.Characters;

/// <summary>The character template as stored in content/Characters: looks, body, running and the throw's path display.</summary>
/// <remarks>Colours are [r, g, b] or [r, g, b, a] in 0…1. Missing members keep the defaults below.</remarks>
public sealed class CharacterTemplateData
{
    public float[] SkinColor { get; set; } = [0.93f, 0.76f, 0.62f, 1f];

    public float[] DetailColor { get; set; } = [0.12f, 0.12f, 0.14f, 1f];

    /// <summary>The colour worn until the team dresses the character in its own material.</summary>
    public float[] DefaultTeamColor { get; set; } = [0.6f, 0.6f, 0.6f, 1f];

    public float ColliderRadius { get; set; } = 0.3f;

    public float ColliderHeight { get; set; } = 1.9f;

    /// <summary>Height above the feet of the "CameraTarget" child the centre view follows.</summary>
    public float CameraTargetHeight { get; set; } = 1f;

    public AgentData Agent { get; set; } = new();

    public TrajectoryDisplayData Trajectory { get; set; } = new();

    /// <summary>The running settings of the character's navigation agent.</summary>
    public sealed class AgentData
    {
        public float Speed { get; set; } = 6f;

        public float Acceleration { get; set; } = 40f;

        public float StoppingDistance { get; set; } = 0.05f;

        public float Radius { get; set; } = 0.35f;
    }

    /// <summary>How the predicted path of a held ball is drawn.</summary>
    public sealed class TrajectoryDisplayData
    {
        /// <summary>Layer names the predicted path collides with.</summary>
        public string[] HitLayers { get; set; } = ["Ground", "Wall"];

        /// <summary>Layer names whose hits end a throw and count as its landing point.</summary>
        public string[] TargetLayers { get; set; } = ["Ground"];

        /// <summary>Flight speed along the path, in units per second.</summary>
        public float FlightSpeed { get; set; } = 30f;

        /// <summary>Colour keys along the line, from the hand (0) to the landing point (1).</summary>
        public GradientKey[] LineGradient { get; set; } = [];

        public float[] TargetMarkerColor { get; set; } = [1f, 0.85f, 0.2f, 0.9f];

        public float TargetMarkerRadius { get; set; } = 1f;

        public float[] HitMarkerColor { get; set; } = [1f, 1f, 1f, 0.8f];

        public float HitMarkerRadius { get; set; } = 0.3f;

        public int HitMarkerCount { get; set; } = 10;
    }

    /// <summary>One key of a colour gradient: a position in 0…1 and a colour with alpha.</summary>
    public sealed class GradientKey
    {
        public float Time { get; set; }

        public float[] Color { get; set; } = [1f, 1f, 1f, 1f];
    }
}
