namespace Engine.Audio.Synthesis;

/// <summary>Finishing passes on rendered buffers: DC removal, echo, fades, loop seams and peak normalisation.</summary>
public static class Mastering
{
    /// <summary>Scales the buffer so its peak is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static AudioBuffer Normalize(AudioBuffer buffer, float peak)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(peak, 1f);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(peak);
        var current = buffer.Peak();
        if (current <= 0)
            return buffer;
        var scale = peak / current;
        var samples = buffer.Samples;
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= scale;
        return buffer;
    }

    /// <summary>Removes a constant offset and sub-audible drift with a gentle high-pass at about 20 Hz.</summary>
    public static AudioBuffer RemoveDc(AudioBuffer buffer)
    {
        var r = 1 - 2 * Math.PI * 20 / buffer.SampleRate;
        double previousIn = 0, previousOut = 0;
        var samples = buffer.Samples;
        for (var i = 0; i < samples.Length; i++)
        {
            var y = samples[i] - previousIn + r * previousOut;
            previousIn = samples[i];
            previousOut = y;
            samples[i] = (float)y;
        }
        return buffer;
    }

    /// <summary>Fades the first and last samples so the sound starts and stops without a click.</summary>
    public static AudioBuffer FadeEdges(AudioBuffer buffer, double fadeInSeconds = 0.001, double fadeOutSeconds = 0.01)
    {
        var samples = buffer.Samples;
        var fadeIn = Math.Min(samples.Length, (int)(fadeInSeconds * buffer.SampleRate));
        for (var i = 0; i < fadeIn; i++)
            samples[i] *= (float)i / fadeIn;
        var fadeOut = Math.Min(samples.Length, (int)(fadeOutSeconds * buffer.SampleRate));
        for (var i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= (float)i / fadeOut;
        return buffer;
    }

    /// <summary>Rounds the peaks with a soft (tanh) curve after scaling the buffer's peak to 1 and applying
    /// <paramref name="drive"/>: a loud transient gives up its spike and the body of the sound comes forward.</summary>
    public static AudioBuffer Saturate(AudioBuffer buffer, double drive)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(drive);
        Normalize(buffer, 1f);
        var scale = Math.Tanh(drive);
        var samples = buffer.Samples;
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (float)(Math.Tanh(samples[i] * drive) / scale);
        return buffer;
    }

    /// <summary>Adds decaying repeats every <paramref name="delaySeconds"/>, each <paramref name="feedback"/> times the last.</summary>
    public static AudioBuffer Echo(AudioBuffer buffer, double delaySeconds, double feedback, double mix)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(feedback, 1.0);
        var delay = Math.Max(1, (int)Math.Round(delaySeconds * buffer.SampleRate));
        var samples = buffer.Samples;
        var wet = new float[samples.Length];
        for (var i = delay; i < samples.Length; i++)
            wet[i] = (float)((samples[i - delay] + wet[i - delay]) * feedback);
        for (var i = 0; i < samples.Length; i++)
            samples[i] += (float)(wet[i] * mix);
        return buffer;
    }

    /// <summary>Folds everything after <paramref name="loopSeconds"/> back onto the start and cuts the buffer there,
    /// so a tune rendered with its tails loops without a seam.</summary>
    public static AudioBuffer FoldLoop(AudioBuffer buffer, double loopSeconds)
    {
        var loop = (int)Math.Round(loopSeconds * buffer.SampleRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(loop, buffer.Length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(loop);
        var folded = new float[loop];
        Array.Copy(buffer.Samples, folded, loop);
        for (var i = loop; i < buffer.Length; i++)
            folded[i % loop] += buffer.Samples[i];
        return new AudioBuffer(folded, buffer.SampleRate);
    }
}
