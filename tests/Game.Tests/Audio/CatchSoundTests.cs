/*
 * Throws a ball at a bot and at the player in a populated match and checks which catch sound
 * GameSoundEffects counts. The constructor fills the scene, connects a mixer to an offline output
 * and hands it to the effects component. Each test tells the catcher whose turn it is, sends the
 * throw by a direct call, runs until CaughtBall fires and then compares PlayedCounts.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Scenes;
using Game.Audio;
using Game.Match;
using Game.Tests.Match;

namespace Game.Tests.Audio;

[Collection(StaticStateCollection.Name)]
public sealed class CatchSoundTests : IDisposable
{
    private readonly MatchScene _scene = new();
    private readonly GameSoundEffects _effects;

    public CatchSoundTests()
    {
        _scene.Populate();
        var mixer = new AudioMixer(GameSoundSet.Build());
        mixer.Connect(new OfflineAudioOutput());
        _effects = new SceneObject("Sound").AddComponent<GameSoundEffects>();
        _effects.Initialize(mixer);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ABotStandingOnTheLandingPoint_CatchesWithAThump()
    {
        var bot = _scene.Match.AwayTeam!.Bots[0];
        bot.OnTurnStarted(Team.Home);
        var caught = false;
        bot.CaughtBall += _ => caught = true;

        bot.OnBallThrown(_scene.Ball(), _scene.GroundHit(bot.Node.Position + new Vector3(0.5f, 0f, -0.5f)), duration: 1f);
        _scene.RunUntil(() => caught, 2.0);
        // The condition is never true, so this runs the full 0.1 s more: time for the sound to be
        // counted, and for a wrong second one to show.
        _scene.RunUntil(() => false, 0.1);

        Assert.True(caught);
        Assert.Equal(1, _effects.PlayedCounts.GetValueOrDefault(SoundNames.Catch));
        Assert.Equal(0, _effects.PlayedCounts.GetValueOrDefault(SoundNames.JumpCatch));
    }

    [Fact]
    public void ThePlayerJumpingSidewaysForABall_CatchesWithTheJumpCatchChime()
    {
        // Ten steps of 0.05 s take 0.50 s off the 0.78 s flight and leave the 0.28 s this case
        // needs.
        _scene.Host.Time.FixedDeltaTime = 0.05f;
        var player = _scene.Match.HomeTeam!.Player!;
        player.OnTurnStarted(Team.Away);
        var caught = false;
        player.CaughtBall += _ => caught = true;

        // A ball landing beside the player with 0.28 s of flight left at a check: inside the jump's window.
        player.OnBallThrown(_scene.Ball(), _scene.GroundHit(player.Node.Position + new Vector3(1.5f, 0f, 0f)), 0.78f);
        _scene.RunUntil(() => caught, 2.0);
        _scene.RunUntil(() => false, 0.1);

        Assert.True(caught);
        Assert.Equal(1, _effects.PlayedCounts.GetValueOrDefault(SoundNames.JumpCatch));
        Assert.Equal(0, _effects.PlayedCounts.GetValueOrDefault(SoundNames.Catch));
    }
}
