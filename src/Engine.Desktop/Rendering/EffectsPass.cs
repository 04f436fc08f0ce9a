using System.Numerics;
using Engine.Effects;
using Raylib_cs;
using Color = Engine.Mathematics.Color;

namespace Engine.Desktop.Rendering;

/// <summary>Line renderers as camera-facing ribbons and particles as camera-facing sprites, blended over the scene.</summary>
/// <remarks>Both are drawn with depth testing but without depth writes, so they hide behind walls but not each other.</remarks>
internal static class EffectsPass
{
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws each line as one strip; the width and colour follow the distance along the line.</summary>
    public static void DrawLines(List<LineRenderer> lines, Vector3 cameraPosition, Vector3 cameraRight)
    {
        Rlgl.Begin(DrawMode.Quads);
        foreach (var line in lines)
            DrawLine(line, cameraPosition, cameraRight);
        Rlgl.End();
    }

    /// <returns>How many particles were drawn.</returns>
    /// <remarks>Effects are drawn in the order they play; the batch is flushed only where the sprite or the blend changes.</remarks>
    public static int DrawParticles(IReadOnlyList<ParticleEffect> effects, Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp,
        ProceduralTextures textures)
    {
        var drawn = 0;
        var texture = uint.MaxValue;
        var blend = ParticleBlend.Alpha;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (!effect.IsActiveAndEnabled || effect.ParticleCount == 0)
                continue;
            var sprite = SpriteOf(effect.Look, textures);
            if (sprite != texture || effect.Blend != blend)
            {
                if (texture != uint.MaxValue)
                    Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                if (effect.Blend != blend)
                {
                    Rlgl.SetBlendMode(effect.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                    blend = effect.Blend;
                }
                // After a texture change raylib may open the next batch in a stale mode: set it, begin, set it again.
                Rlgl.SetTexture(sprite);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(sprite);
                texture = sprite;
            }
            drawn += DrawEffect(effect, cameraPosition, cameraRight, cameraUp);
        }
        if (texture != uint.MaxValue)
        {
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        return drawn;
    }

    private static uint SpriteOf(ParticleLook look, ProceduralTextures textures) => look switch
    {
        ParticleLook.Ring => textures.SoftRing.Id,
        ParticleLook.Paper => Rlgl.GetTextureIdDefault(),
        _ => textures.SoftDisc.Id,
    };

    private static int DrawEffect(ParticleEffect effect, Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp)
    {
        var drawn = 0;
        var look = effect.Look;
        var ground = effect.Alignment == ParticleAlignment.Ground;
        var axisX = ground ? Vector3.UnitX : cameraRight;
        var axisY = ground ? Vector3.UnitZ : cameraUp;
        foreach (ref readonly var particle in effect.Particles)
        {
            var half = effect.SizeOf(particle) * 0.5f;
            if (half <= 0f)
                continue;
            var color = effect.ColorOf(particle);
            Vector3 right, up;
            if (look == ParticleLook.Streak)
            {
                var vx = Vector3.Dot(particle.Velocity, axisX);
                var vy = Vector3.Dot(particle.Velocity, axisY);
                var speed = MathF.Sqrt(vx * vx + vy * vy);
                var (dx, dy) = speed > 1e-4f ? (vx / speed, vy / speed) : (1f, 0f);
                var length = half + speed * effect.VelocityStretch;
                right = (axisX * dx + axisY * dy) * length;
                up = (axisY * dx - axisX * dy) * half;
            }
            else
            {
                var (sin, cos) = MathF.SinCos(particle.Rotation * (MathF.PI / 180f));
                right = (axisX * cos + axisY * sin) * half;
                up = (axisY * cos - axisX * sin) * half;
                if (look == ParticleLook.Paper)
                {
                    var flip = MathF.Cos(particle.Tumble * (MathF.PI / 180f));
                    right *= MathF.Max(0.12f, MathF.Abs(flip));
                    up *= 0.62f;
                    var shade = 0.62f + 0.38f * MathF.Abs(flip);
                    color = new Color(color.R * shade, color.G * shade, color.B * shade, color.A);
                }
            }
            var centre = ground ? particle.Position : TowardCamera(particle.Position, cameraPosition, half);
            Rlgl.CheckRenderBatchLimit(4);
            SetColor(color);
            Vertex(0f, 0f, centre - right + up);
            Vertex(0f, 1f, centre - right - up);
            Vertex(1f, 1f, centre + right - up);
            Vertex(1f, 0f, centre + right + up);
            drawn++;
        }
        return drawn;
    }

    /// <summary>A sprite's centre moved toward the camera by its half size, so that a big sprite near the ground or a
    /// wall is not cut off in a hard line where it passes into it; never past the near half of the way to the camera.</summary>
    private static Vector3 TowardCamera(Vector3 position, Vector3 cameraPosition, float half)
    {
        var toCamera = cameraPosition - position;
        var distance = toCamera.Length();
        if (distance < 1e-4f)
            return position;
        return position + toCamera * (MathF.Min(half, distance * 0.5f) / distance);
    }

    private static void DrawLine(LineRenderer line, Vector3 cameraPosition, Vector3 cameraRight)
    {
        var count = line.PositionCount;
        var total = 0f;
        for (var i = 1; i < count; i++)
            total += Vector3.Distance(line.GetWorldPosition(i - 1), line.GetWorldPosition(i));
        if (total <= 1e-6f)
            return;
        var previous = line.GetWorldPosition(0);
        var (previousLeft, previousRight, previousColor) = Edge(line, 0, 0f, total, cameraPosition, cameraRight);
        var travelled = 0f;
        for (var i = 1; i < count; i++)
        {
            var point = line.GetWorldPosition(i);
            travelled += Vector3.Distance(previous, point);
            var (left, right, color) = Edge(line, i, travelled / total, total, cameraPosition, cameraRight);
            Rlgl.CheckRenderBatchLimit(4);
            SetColor(previousColor);
            Vertex(0f, 0f, previousLeft);
            Vertex(0f, 1f, previousRight);
            SetColor(color);
            Vertex(1f, 1f, right);
            Vertex(1f, 0f, left);
            previous = point;
            (previousLeft, previousRight, previousColor) = (left, right, color);
        }
    }

    /// <summary>The two edge points of the ribbon at point <paramref name="index"/> and its colour.</summary>
    private static (Vector3 Left, Vector3 Right, Color Color) Edge(LineRenderer line, int index, float along, float total,
        Vector3 cameraPosition, Vector3 cameraRight)
    {
        var count = line.PositionCount;
        var point = line.GetWorldPosition(index);
        var before = line.GetWorldPosition(Math.Max(0, index - 1));
        var after = line.GetWorldPosition(Math.Min(count - 1, index + 1));
        var tangent = after - before;
        var toCamera = cameraPosition - point;
        var side = Vector3.Cross(tangent, toCamera);
        side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : cameraRight;
        var width = line.WidthMultiplier * (line.StartWidth + (line.EndWidth - line.StartWidth) * along);
        var offset = side * (width * 0.5f);
        return (point - offset, point + offset, line.ColorGradient.Evaluate(along));
    }

    private static void SetColor(Color color)
    {
        var c = color.ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    private static void Vertex(float u, float v, Vector3 position)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
