/*
 * Filters samples one at a time: Set turns cutoff and Q into coefficients, and Process applies
 * them to the current input and the last two inputs and outputs. Set must run before the first
 * Process, since all-zero coefficients output silence; later calls keep the history, so the cutoff
 * can move mid-sound.
 */
namespace Engine.Audio.Synthesis;

/// <summary>A second-order filter (the common "cookbook" biquad) whose cutoff may move while it runs.</summary>
internal struct BiquadFilter
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public void Set(FilterKind kind, double cutoff, double q, int sampleRate)
    {
        // Keeps the cutoff below half the sample rate; at 44100 Hz the ceiling is 19845 Hz.
        var nyquistSafe = Math.Clamp(cutoff, 10, sampleRate * 0.45);
        var w = 2 * Math.PI * nyquistSafe / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = b0;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = b0;
                break;
            case FilterKind.BandPass:
                // Constant 0 dB peak gain.
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
            default:
                // Other kinds pass the input through: y = x.
                _b0 = 1;
                _b1 = _b2 = _a1 = _a2 = 0;
                return;
        }
        // Dividing by a0 here spares Process that division per sample.
        var a0 = 1 + alpha;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older slots shift first, or both would hold the same sample.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
