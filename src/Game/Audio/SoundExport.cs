using Engine.Audio;

namespace Game.Audio;

/// <summary>Writes the game's sound set as WAV files, for listening to it and inspecting it with audio tools.</summary>
public static class SoundExport
{
    /// <returns>The paths written, one "name.wav" a sound, plus "mix.wav": a busy moment of play through the mixer.</returns>
    public static IReadOnlyList<string> ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var bank = GameSoundSet.Build();
        var paths = new List<string>();
        foreach (var clip in bank.Clips)
        {
            var path = Path.Combine(folder, clip.Name + ".wav");
            WaveFile.Write(path, clip.Buffer);
            paths.Add(path);
        }
        var mixPath = Path.Combine(folder, "mix.wav");
        WaveFile.Write(mixPath, BusyMoment(bank));
        paths.Add(mixPath);
        return paths;
    }

    /// <summary>The tune with a throw, a bounce, two explosions at once, a death and coins flying in: the mix bus
    /// under load.</summary>
    public static AudioBuffer BusyMoment(SoundBank bank)
    {
        var mixer = new AudioMixer(bank);
        var output = new OfflineAudioOutput();
        mixer.Connect(output);
        var parts = new List<AudioBuffer>();
        mixer.StartLoop(SoundNames.Tune);
        mixer.Play(SoundNames.Throw, 1f, 1.1f);
        parts.Add(output.Pull(0.5));
        mixer.Play(SoundNames.WallBounce);
        parts.Add(output.Pull(0.4));
        mixer.Play(SoundNames.ExplosionLarge);
        mixer.Play(SoundNames.ExplosionMedium);
        mixer.Play(SoundNames.Death);
        parts.Add(output.Pull(1.5));
        for (var i = 0; i < 10; i++)
        {
            mixer.Play(SoundNames.CoinTick, 1f, 1f + 0.04f * i);
            parts.Add(output.Pull(0.08));
        }
        mixer.Play(SoundNames.Win);
        parts.Add(output.Pull(2.0));
        var samples = parts.SelectMany(p => p.Samples).ToArray();
        return new AudioBuffer(samples, bank.Clips.First().Buffer.SampleRate);
    }
}
