/*
 * Binds BoundedStat to float and replaces its equality test.
 */
namespace Kestrel.Stats;

public sealed class FloatStat : BoundedStat<float>
{
    public FloatStat(float min, float max) : base(min, max)
    {
    }

    public FloatStat(float current, float min, float max) : base(current, min, max)
    {
    }

    /// <summary>
    /// float.Epsilon is the smallest positive float, so only a zero difference counts as the same.
    /// </summary>
    protected override bool IsSame(float a, float b) => MathF.Abs(a - b) < float.Epsilon;
}
