namespace Engine.Audio;

/// <summary>One sound playing on the mixer: where it is in its clip, how fast it moves and how loud it is.</summary>
/// <remarks>Lives on the mixer's render thread only.</remarks>
internal sealed class MixVoice(SoundClip clip, float volume, float pitch, int mixRate, bool looping, long startOrder)
{
    private readonly float[] _samples = clip.Buffer.Samples;
    private readonly double _step = pitch * clip.Buffer.SampleRate / (double)mixRate;
    private readonly float _glide = (float)(1 - Math.Exp(-1.0 / (0.02 * mixRate)));
    private double _position;
    private float _gain = volume;
    private float _targetGain = volume;
    private float _fadeStep;

    public bool Looping { get; } = looping;

    public long StartOrder { get; } = startOrder;

    public bool IsLoopOf(SoundClip other) => Looping && ReferenceEquals(clip, other) && _fadeStep == 0;

    public void Retarget(float volume) => _targetGain = volume;

    public void FadeOut(float seconds) => _fadeStep = Math.Max(_gain, 1e-4f) / (seconds * mixRate);

    /// <summary>Adds the voice's next samples to <paramref name="output"/>.</summary>
    /// <returns>False once the voice has ended (its clip ran out or its fade reached silence).</returns>
    public bool MixInto(Span<float> output)
    {
        var length = _samples.Length;
        for (var i = 0; i < output.Length; i++)
        {
            if (_position >= length)
            {
                if (!Looping || length == 0)
                    return false;
                _position -= length * Math.Floor(_position / length);
            }
            if (_fadeStep > 0)
            {
                _gain -= _fadeStep;
                if (_gain <= 0)
                    return false;
            }
            else
            {
                _gain += (_targetGain - _gain) * _glide;
            }
            var index = (int)_position;
            var fraction = (float)(_position - index);
            var next = index + 1 < length ? _samples[index + 1] : Looping ? _samples[0] : 0f;
            output[i] += (_samples[index] + (next - _samples[index]) * fraction) * _gain;
            _position += _step;
        }
        return _position < length || Looping;
    }
}
