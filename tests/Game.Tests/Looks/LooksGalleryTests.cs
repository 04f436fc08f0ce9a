/*
 * Builds the looks gallery into a host and inspects the resulting scene as a whole. Components are
 * collected once from the scene roots, inactive ones included, and the fireball found among them
 * is then watched over time to see the explosion play, die away and play again.
 */
using Engine.Effects;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.Balls;
using Game.Content.Looks;

namespace Game.Tests.Looks;

[Collection(StaticStateCollection.Name)]
public sealed class LooksGalleryTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Gallery_ShowsEveryBall_ReplaysItsExplosion_AndMarksOnePlayer()
    {
        LooksGallery.Build(_host);
        var all = _host.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<Component>(includeInactive: true)).ToList();
        // A ball's meshes sit directly under a node named after its type, so the parents' names
        // show which models were built.
        var models = all.OfType<MeshRenderer>().Select(m => m.SceneObject.Node.Parent?.Name).ToHashSet();
        foreach (var type in Enum.GetValues<BallType>())
            Assert.Contains($"{type} model", models);
        Assert.Single(all.OfType<PlayerMarkerMotion>());

        var fireball = all.OfType<ParticleEffect>().Single(e => e.Name == "Fireball");
        var firstBurst = -1.0;
        // Waits at most six seconds of frames. If no burst comes, firstBurst stays at -1 and fails
        // the range check below.
        for (var frame = 0; frame < 60 * 6 && firstBurst < 0; frame++)
        {
            _host.Tick(1 / 60.0);
            if (fireball.ParticleCount > 0)
                firstBurst = _host.Time.Time;
        }
        Assert.InRange(firstBurst, 0.5, 3.0);
        _host.RunFor(1.5);
        Assert.Equal(0, fireball.ParticleCount);
        // The count had just dropped to zero, so any particle seen now belongs to a new burst.
        Assert.True(_host.RunUntil(() => fireball.ParticleCount > 0, 2.0), "the explosion plays again");
    }
}
