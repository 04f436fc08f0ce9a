/*
 * Plays seeded matches with GameSoundEffects attached and compares the sounds it counts with what
 * the match itself recorded. The first test keeps its own tally of explosions and catches through
 * events and checks the counts once a winner is known. The second plays one seed with and without
 * sound through Play and requires the same winner and turn list.
 */
using Engine.Audio;
using Engine.Scenes;
using Game.Audio;
using Game.Match;
using Game.Tests.Match;

namespace Game.Tests.Audio;

[Collection(StaticStateCollection.Name)]
public sealed class GameSoundEffectsTests
{
    [Fact]
    public void AWholeMatch_SoundsItsThrowsExplosionsDeathsAndResult()
    {
        var output = new OfflineAudioOutput();
        var mixer = new AudioMixer(GameSoundSet.Build());
        mixer.Connect(output);
        using var scene = new MatchScene(playerLevel: 2, seed: 13);
        var effects = new SceneObject("Sound").AddComponent<GameSoundEffects>();
        effects.Initialize(mixer);
        var explosions = 0;
        var catches = 0;
        TeamController.BallCaught += _ => catches++;
        // ExplosionController.Instance must be set before the next line subscribes to it, so one
        // frame runs first.
        scene.Host.RunFrames(1);
        Game.Balls.ExplosionController.Instance!.Exploded += _ => explosions++;

        scene.Start();
        Assert.True(scene.RunUntil(() => scene.Winners.Count > 0, 400.0));
        scene.RunUntil(() => false, 0.5);

        var played = effects.PlayedCounts;
        // A turn that starts at or after the last recorded turn end is left out: no throw sound is
        // expected from it.
        Assert.Equal(scene.Turns.Count(t => t.Time < scene.TurnEnds[^1].Time), played.GetValueOrDefault(SoundNames.Throw));
        var booms = played.GetValueOrDefault(SoundNames.ExplosionSmall) + played.GetValueOrDefault(SoundNames.ExplosionMedium) + played.GetValueOrDefault(SoundNames.ExplosionLarge);
        Assert.Equal(explosions, booms);
        Assert.True(played.GetValueOrDefault(SoundNames.Death) >= 1);
        Assert.Equal(catches, played.GetValueOrDefault(SoundNames.Catch) + played.GetValueOrDefault(SoundNames.JumpCatch));
        // Win and loss are judged from the home side, so exactly one of the two sounds is
        // expected, once.
        var won = scene.Winners[0].Team == Team.Home;
        Assert.Equal(won ? 1 : 0, played.GetValueOrDefault(SoundNames.Win));
        Assert.Equal(won ? 0 : 1, played.GetValueOrDefault(SoundNames.Loss));
        // The mix of the whole match's queue renders without clipping.
        Assert.True(output.Pull(2.0).Peak() <= 0.95f);
    }

    [Fact]
    public void TheSound_NeverChangesTheGame()
    {
        var withSound = Play(withSound: true);
        var silent = Play(withSound: false);

        Assert.Equal(silent, withSound);
    }

    private static (string Winner, string Turns) Play(bool withSound)
    {
        using var scene = new MatchScene(playerLevel: 3, seed: 21);
        if (withSound)
        {
            var mixer = new AudioMixer(GameSoundSet.Build());
            mixer.Connect(new OfflineAudioOutput());
            new SceneObject("Sound").AddComponent<GameSoundEffects>().Initialize(mixer);
        }
        scene.Start();
        scene.RunUntil(() => scene.Winners.Count > 0, 400.0);
        // The R format round-trips the time exactly, so even the smallest drift in a turn's time
        // would change the string.
        return (scene.Winners.Single().Team.ToString(), string.Join(";", scene.Turns.Select(t => $"{t.Team}@{t.Time:R}")));
    }
}
