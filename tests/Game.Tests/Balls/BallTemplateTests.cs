/*
 * Checks ball templates from both ends. Each shipped template is instantiated and its components,
 * layers, sizes and effects are compared with what the game relies on, and malformed JSON must
 * fail with an InvalidDataException that points at the mistake. Neither test runs frames, so the
 * scene is built without ground.
 */
using System.Text.Json;
using Engine.Physics;
using Engine.Scenes;
using Engine.Templates;
using Game.Balls;
using Game.Content.Balls;

namespace Game.Tests.Balls;

[Collection(StaticStateCollection.Name)]
public sealed class BallTemplateTests : IDisposable
{
    private readonly BallScene _scene = new(ground: false);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ShippedTemplates_AreOneKindEach_AKinematicTriggerWithTheThreeEffects()
    {
        var templates = Resources.LoadAll(BallSpawner.BallsFolder);
        var kinds = new List<BallType>();

        foreach (var template in templates)
        {
            var root = SceneObject.Instantiate(template);
            var ball = root.GetComponent<BallBehaviour>();
            Assert.NotNull(ball);
            kinds.Add(ball.BallType);
            Assert.Equal(ball.BallType.ToString(), template.Name);
            Assert.Equal(PhysicsLayers.Ball, root.Layer);
            Assert.True(root.GetComponent<RigidBody>()!.IsKinematic);
            var trigger = root.GetComponent<SphereCollider>()!;
            Assert.True(trigger.IsTrigger);
            Assert.Equal(ball.Radius, trigger.Radius);
            Assert.InRange(ball.Radius, 0.15f, 0.5f);
            // The blast has to reach well past the ball itself: a radius of 0.3 needs an explosion
            // radius above 1.2.
            Assert.True(ball.ExplosionRadius > 4f * ball.Radius, template.Name);
            Assert.True(ball.ExplosionForce > 0f);
            Assert.True(ball.GroundLayer.Includes(PhysicsLayers.Ground));
            Assert.True(ball.WallLayer.Includes(PhysicsLayers.Wall));
            var effects = ball.ParticleBehaviour!.Particles;
            // Comparing the sorted keys with the whole enum makes a missing effect fail.
            Assert.Equal(Enum.GetValues<BallParticle>().Order(), effects.Keys.Order());
            Assert.True(effects[BallParticle.Trail].Looping);
            Assert.False(effects[BallParticle.Hit].Looping || effects[BallParticle.Explosion].Looping);
            Assert.False(effects[BallParticle.Trail].SceneObject.ActiveSelf);
        }

        // Comparing sorted lists catches a kind without a template as well as a kind that has two.
        Assert.Equal(Enum.GetValues<BallType>().Order(), kinds.Order());
    }

    public static TheoryData<string, string, string> BadData() => new()
    {
        // name, JSON fields after the kind, what the error names
        { "unknown kind", "\"ballType\": \"Cannonball\"", "Cannonball" },
        { "no kind", "\"radius\": 0.3", "ball type" },
        { "radius not positive", "\"ballType\": \"Bomb\", \"radius\": 0", "radius" },
        { "unknown layer", "\"ballType\": \"Bomb\", \"groundLayers\": [\"Lava\"]", "Lava" },
        { "unknown effect", "\"ballType\": \"Bomb\", \"effects\": { \"Sparkle\": {} }", "Sparkle" },
        { "bad colour", "\"ballType\": \"Bomb\", \"color\": \"blue-ish\"", "blue-ish" },
        { "size pair reversed", "\"ballType\": \"Bomb\", \"effects\": { \"Hit\": { \"size\": [0.5, 0.1] } }", "size" },
        { "not a number", "\"ballType\": \"Bomb\", \"radius\": \"big\"", "Broken" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void BadTemplateData_IsAClearErrorNamingTheTemplate(string name, string fields, string named)
    {
        // The root element can be read only until its document is disposed, so the template must
        // be instantiated inside this method.
        using var document = JsonDocument.Parse("{ \"kind\": \"Ball\", " + fields + " }");
        var template = new DataTemplate("Broken", BallTemplateBuilder.Kind, document.RootElement);

        // Building the DataTemplate stays outside the assertion: bad data has to surface on
        // instantiation, not earlier.
        var error = Assert.Throws<InvalidDataException>(() => SceneObject.Instantiate(template));

        Assert.Contains(named, error.Message, StringComparison.OrdinalIgnoreCase);
        // An error inside an effect may name that effect, Hit, instead of the template. The row's
        // name is shown if neither appears.
        Assert.True(error.Message.Contains("Broken") || error.Message.Contains("Hit"), name);
    }
}
