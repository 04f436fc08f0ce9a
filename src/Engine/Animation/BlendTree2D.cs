using System.Numerics;

namespace Engine.Animation;

/// <summary>Clips placed at 2D positions of two float parameters: a directional blend (runs forward, back, left, right).</summary>
/// <remarks>
/// Weights: the input's direction picks the two neighbouring clips by angle around the centre; the input is then
/// written in barycentric coordinates of the triangle (centre, first neighbour, second neighbour). Outside that triangle
/// (or without a clip at the centre) the two neighbours share the weight in proportion to those coordinates; inside it
/// the rest goes to the centre clip. When the neighbours lie 180° or more apart the share follows the angle instead.
/// An input at the centre plays the centre clip, or the first clip added when there is none.
/// All clips share the state's normalized time; the state lasts the weighted mean of the clips' lengths.
/// </remarks>
public sealed class BlendTree2D : Motion
{
    private const float Epsilon = 1e-5f;
    private readonly List<(Vector2 Position, AnimationClip Clip)> _children = new();
    private int[] _byAngle = [];
    private int _centre = -1;

    /// <param name="parameterX">Right axis of the blend space.</param>
    /// <param name="parameterY">Forward axis of the blend space.</param>
    public BlendTree2D(string name, string parameterX, string parameterY, bool loop) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterX);
        ArgumentException.ThrowIfNullOrEmpty(parameterY);
        ParameterX = parameterX;
        ParameterY = parameterY;
        ParameterXId = Animator.StringToHash(parameterX);
        ParameterYId = Animator.StringToHash(parameterY);
        Loop = loop;
    }

    public string ParameterX { get; }

    public string ParameterY { get; }

    public int ParameterXId { get; }

    public int ParameterYId { get; }

    public bool Loop { get; }

    /// <summary>
    /// When set, the parameters are a world direction on the ground (x, z) and the blend uses it as seen from the
    /// animator's node, so a character facing −z that runs towards −z plays its forward run.
    /// </summary>
    public bool ParametersInWorldSpace { get; init; }

    public override bool IsLooping => Loop;

    public override int ClipCount => _children.Count;

    public override IEnumerable<string> ParameterNames => [ParameterX, ParameterY];

    public override AnimationClip GetClip(int index) => _children[index].Clip;

    public Vector2 GetPosition(int index) => _children[index].Position;

    public BlendTree2D Add(Vector2 position, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ThrowIfFrozen();
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            throw new ArgumentOutOfRangeException(nameof(position));
        foreach (var (existing, _) in _children)
        {
            if (Vector2.DistanceSquared(existing, position) < Epsilon * Epsilon)
                throw new ArgumentException($"Blend '{Name}' already has a clip at {position}.", nameof(position));
        }
        if (position.LengthSquared() < Epsilon * Epsilon)
            _centre = _children.Count;
        _children.Add((position, clip));
        _byAngle = Enumerable.Range(0, _children.Count).Where(i => i != _centre).OrderBy(i => Angle(_children[i].Position)).ToArray();
        return this;
    }

    /// <summary>The weight of each clip (in <see cref="GetClip"/> order) for the blend-space point <paramref name="input"/>.</summary>
    public void ComputeWeights(Vector2 input, Span<float> weights)
    {
        var n = _children.Count;
        weights[..n].Clear();
        if (n == 0)
            return;
        var length = input.Length();
        if (!float.IsFinite(length) || length < Epsilon || _byAngle.Length == 0)
        {
            weights[_centre >= 0 ? _centre : 0] = 1f;
            return;
        }
        if (_byAngle.Length == 1)
        {
            var only = _byAngle[0];
            var share = _centre < 0 ? 1f : Math.Clamp(length / _children[only].Position.Length(), 0f, 1f);
            weights[only] = share;
            if (_centre >= 0)
                weights[_centre] = 1f - share;
            return;
        }

        var angle = Angle(input);
        var slot = _byAngle.Length - 1;
        for (var i = 0; i < _byAngle.Length; i++)
        {
            if (Angle(_children[_byAngle[i]].Position) <= angle)
                slot = i;
        }
        var a = _byAngle[slot];
        var b = _byAngle[(slot + 1) % _byAngle.Length];
        var pa = _children[a].Position;
        var pb = _children[b].Position;
        var gap = Wrap(Angle(pb) - Angle(pa));

        float wa, wb;
        var det = pa.X * pb.Y - pa.Y * pb.X;
        if (gap < MathF.PI - 1e-4f && MathF.Abs(det) > Epsilon)
        {
            wa = Math.Max(0f, (input.X * pb.Y - input.Y * pb.X) / det);
            wb = Math.Max(0f, (pa.X * input.Y - pa.Y * input.X) / det);
        }
        else
        {
            var f = gap > 0f ? Wrap(angle - Angle(pa)) / gap : 0f;
            var reach = length / float.Lerp(pa.Length(), pb.Length(), f);
            wa = (1f - f) * reach;
            wb = f * reach;
        }
        var sum = wa + wb;
        if (!(sum > Epsilon))
        {
            weights[a] = 1f;
            return;
        }
        if (_centre < 0 || sum >= 1f)
        {
            weights[a] = wa / sum;
            weights[b] = wb / sum;
            return;
        }
        weights[a] = wa;
        weights[b] = wb;
        weights[_centre] = 1f - sum;
    }

    internal override void ComputeWeights(Animator animator, Quaternion facing, Span<float> weights)
    {
        var input = new Vector2(animator.GetFloatOrDefault(ParameterXId), animator.GetFloatOrDefault(ParameterYId));
        if (ParametersInWorldSpace)
        {
            var local = Vector3.Transform(new Vector3(input.X, 0f, input.Y), Quaternion.Conjugate(facing));
            input = new Vector2(local.X, local.Z);
        }
        ComputeWeights(input, weights);
    }

    /// <summary>Clockwise from the forward axis (+Y of the blend space) towards +X, in [0, 2π).</summary>
    private static float Angle(Vector2 p) => Wrap(MathF.Atan2(p.X, p.Y));

    private static float Wrap(float radians)
    {
        var r = radians % (2f * MathF.PI);
        return r < 0f ? r + 2f * MathF.PI : r;
    }
}
