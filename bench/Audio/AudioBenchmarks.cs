using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Game.Audio;

namespace Bench.Audio;

/// <summary>The audio costs: rendering the game's whole sound set at start-up, and one device block of the mix (512
/// samples, 11.6 ms of sound) with the tune alone or with every voice busy.</summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int Block = 512;
    private readonly float[] _block = new float[Block];
    private SoundBank _bank = null!;
    private AudioMixer _mixer = null!;

    [Params(1, AudioMixer.MaxVoices)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bank = GameSoundSet.Build();
        _mixer = new AudioMixer(_bank);
        _mixer.Connect(new OfflineAudioOutput());
        _mixer.StartLoop(SoundNames.Tune);
        _mixer.Render(_block);
    }

    [IterationSetup(Target = nameof(MixBlock))]
    public void FillVoices()
    {
        // One-shots end, so each iteration starts from the same busy mix: the tune plus explosions at odd pitches.
        _mixer.StartLoop(SoundNames.Tune);
        for (var i = 1; i < Voices; i++)
            _mixer.Play(SoundNames.ExplosionLarge, 0.5f, 0.9f + i * 0.01f);
        _mixer.Render(_block);
    }

    [Benchmark]
    public void MixBlock()
    {
        for (var i = 0; i < 100; i++)
            _mixer.Render(_block);
    }

    [Benchmark]
    public SoundBank SynthesiseSoundSet() => GameSoundSet.Build();
}
