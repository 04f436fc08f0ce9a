/*
 * Sets up what the character tests share: a headless host, a ground box with a walkable area, and
 * characters created from the template. The static state of coroutines and ragdolls is reset both
 * when a scene is built and when it is disposed, so tests that use it must not run in parallel.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Engine.Templates;
using Game.Characters;
using Game.Content.Characters;
using Kestrel.Runtime;

namespace Game.Tests.Characters;

/// <summary>A headless host with a ground box, a walkable area and characters built from the shipped template.</summary>
internal sealed class CharacterScene : IDisposable
{
    public const double Frame = 1.0 / 60;

    public CharacterScene()
    {
        CoroutineController.ResetForTests();
        RagdollHelper.ResetForTests();
        CharacterTemplates.Register();
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.Ground };
        // Puts the top of the box at y = 0, the height at which tests place their characters.
        ground.Node.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        // The walkable square reaches 10 from the centre, the box 20, so destinations have to stay
        // within the smaller one.
        ground.AddComponent<NavSurface>().Area = new NavArea().AddRectangle(new Vector2(-10f, -10f), new Vector2(10f, 10f));
    }

    /// <summary>
    /// Property initializers run before the constructor's body, so the host exists when the ground
    /// is created.
    /// </summary>
    public EngineHost Host { get; } = new();

    public static Template Template => Resources.Load(CharacterTemplates.CharacterPath)
        ?? throw new InvalidOperationException("The character template is missing from the test's content folder.");

    /// <summary>A character of the template at <paramref name="position"/>, initialized for <paramref name="team"/>.</summary>
    public CharacterBehaviour Character(Vector3 position, Game.Match.Team team = Game.Match.Team.Home, int health = 50)
    {
        var root = SceneObject.Instantiate(Template, position, Quaternion.Identity);
        var character = root.GetComponent<CharacterBehaviour>()!;
        character.Initialize(team, health, null);
        // Initialization comes before the first frame, and two frames pass before a test sees the
        // character.
        Host.RunFrames(2, Frame);
        return character;
    }

    public void Dispose()
    {
        Host.Dispose();
        CoroutineController.ResetForTests();
        RagdollHelper.ResetForTests();
    }
}
