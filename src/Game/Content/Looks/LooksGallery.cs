/*
 * Fills a scene with a fixed display of balls, characters, a looping throw and two replaying
 * effects. Build sets the sky and light on the host's render settings, then makes camera, floor,
 * balls and characters, and last the moving parts. After that nothing here runs again: components
 * left on the objects drive the motion frame by frame. Each call makes new objects, so a second
 * call would lay another set over the first.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Balls;
using Game.Content.Characters;
using Game.Characters;
using Game.Match;

namespace Game.Content.Looks;

/// <summary>A showcase of the game's looks under a camera like the game's: the eight balls in a row, an explosion and
/// confetti that replay, and two characters of each team, the player's own marked.</summary>
public static class LooksGallery
{
    /// <summary>Radius of the balls shown, about that of the balls in play.</summary>
    public const float BallRadius = 0.26f;

    /// <summary>
    /// Metres the ground ring opens to: its size grows from 0.8 to 3.2, which is twice this radius.
    /// </summary>
    public const float ExplosionRadius = 1.6f;

    /// <summary>Builds the gallery into <paramref name="host"/>'s scene.</summary>
    public static void Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var settings = host.GetOrAddSystem<RenderSettings>();
        settings.Sky = new SkySettings
        {
            Top = new Color(0.22f, 0.45f, 0.84f),
            Horizon = new Color(0.76f, 0.86f, 0.96f),
            Ground = new Color(0.42f, 0.47f, 0.41f),
            GradientDegrees = 18f,
        };
        settings.LightDirection = new Vector3(0.4f, -1f, 0.45f);

        BuildCamera();
        BuildGround();
        BuildBalls();
        BuildCharacters();

        var flyer = new SceneObject("Thrown ball");
        BallLooks.Build(BallType.Basketball, flyer, BallRadius);
        var hitSpot = LookParts.Child("Hit spot", flyer.Node, Vector3.Zero);
        var flight = flyer.AddComponent<ThrowLoop>();
        // Both ends lie one ball radius above the ground, so a ball centred on its node just
        // touches it there.
        flight.From = new Vector3(-1.6f, BallRadius, -0.6f);
        flight.To = new Vector3(1.9f, BallRadius, 2.2f);
        flight.ArcHeight = 1.6f;
        flight.Trail = BallLooks.CreateTrail(BallType.Basketball, flyer, BallRadius);
        flight.Hit = BallLooks.CreateHit(BallType.Basketball, hitSpot, BallRadius);

        var explosionSpot = LookParts.Child("Explosion spot", new SceneObject("Effects").Node, new Vector3(-1.4f, 0.05f, 3.4f));
        var explosion = ExplosionLooks.Create(ExplosionRadius, explosionSpot);
        // The replay sits on the spot, while the effect lives on a child that Create makes; Create
        // leaves it silent, so without the replay nothing would show.
        var explosionReplay = explosionSpot.AddComponent<EffectReplay>();
        explosionReplay.Effect = explosion;
        // Real seconds since startup: the blast plays at 1.85, 4.35, 6.85 and so on.
        explosionReplay.FirstDelay = 1.85f;
        explosionReplay.Interval = 2.5f;

        var launcher = new SceneObject("Confetti launcher");
        launcher.Node.Position = new Vector3(1.8f, 0.2f, 3.6f);
        // Of the 80 pieces, 53 leave in the first burst and 27 follow 0.12 seconds later.
        var confetti = ConfettiLooks.Create(launcher, pieces: 80, speed: 9f);
        var confettiReplay = launcher.AddComponent<EffectReplay>();
        confettiReplay.Effect = confetti;
        confettiReplay.FirstDelay = 0.6f;
        confettiReplay.Interval = 4f;
    }

    private static void BuildCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        // From behind and above the player's side, about 50 degrees down, as in a match.
        cameraObject.Node.Position = new Vector3(0f, 8.2f, -6.2f);
        // The aim drops 8.2 over 7.4 of ground, about 48 degrees, and looks along +Z, so larger Z
        // is farther from the viewer.
        cameraObject.Node.LookAt(new Vector3(0f, 0f, 1.2f));
    }

    private static void BuildGround()
    {
        var field = new Material("Gallery floor", new Color(0.62f, 0.7f, 0.6f)) { Texture = ProceduralTexture.Grid, TextureScale = 4f };
        var ground = new SceneObject("Floor").AddComponent<MeshRenderer>();
        ground.Shape = PrimitiveShape.Plane;
        ground.Node.LocalScale = new Vector3(2f, 1f, 2f);
        ground.Material = field;
        ground.CastShadows = false;
    }

    private static void BuildBalls()
    {
        var row = new SceneObject("Balls");
        var types = Enum.GetValues<BallType>();
        const float spacing = 0.66f;
        for (var i = 0; i < types.Length; i++)
        {
            // Centres the row on x = 0 for any number of types: with eight, x runs from -2.31 to
            // 2.31 in steps of 0.66.
            var x = (i - (types.Length - 1) * 0.5f) * spacing;
            var holder = LookParts.Child(types[i].ToString(), row.Node, new Vector3(x, BallRadius + 0.25f, 0.6f));
            // Position and swing are kept on separate nodes, because LookSpin overwrites its
            // node's whole local rotation each frame; a lasting turn belongs on the holder.
            var spinner = LookParts.Child("Spin", holder.Node, Vector3.Zero);
            var swing = spinner.AddComponent<LookSpin>();
            swing.SwingDegrees = 25f;
            swing.TiltDegrees = 0f;
            BallLooks.Build(types[i], spinner, BallRadius);
        }
    }

    private static void BuildCharacters()
    {
        var builder = new HumanoidCharacterBuilder();
        // The camera looks along +Z, so an unturned character shows its back, and half a turn
        // brings the away side round to face the viewer.
        var facingAway = Quaternion.Identity;
        var facingCamera = Rotations.Euler(0f, 180f, 0f);
        var player = Dressed(builder.Build("Home player", CharacterLooks.TeamMaterial(Team.Home), new Vector3(-1.1f, 0f, -1.9f), facingAway));
        CharacterLooks.AddPlayerMarker(player.Root);
        Dressed(builder.Build("Home mate", CharacterLooks.TeamMaterial(Team.Home), new Vector3(1.3f, 0f, -1.5f), facingAway));
        Dressed(builder.Build("Away 1", CharacterLooks.TeamMaterial(Team.Away), new Vector3(-0.4f, 0f, 5.8f), facingCamera));
        Dressed(builder.Build("Away 2", CharacterLooks.TeamMaterial(Team.Away), new Vector3(2.4f, 0f, 6.4f), facingCamera));
    }

    private static HumanoidCharacter Dressed(HumanoidCharacter character)
    {
        // Hands back the character it was given, so that the call can wrap a build and still yield
        // the root for the marker.
        character.Root.AddComponent<LimbShade>().SetBody(character.Body);
        return character;
    }
}
