using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Copies a one-sample picture into the window, softening the steps of its edges.</summary>
/// <remarks>
/// Each pixel and its four diagonal neighbours are compared by brightness and by warmth (red against blue), whichever
/// differs more. Where they differ little the pixel is copied as it is, which is nearly everywhere. Elsewhere the
/// edge's direction is read from how that measure changes, and the pixel becomes
/// the average of a few samples taken along the edge (two near ones, or four when those stay within the neighbours'
/// brightness), so a stair-stepped edge turns into a ramp. Nine texture reads at most, five on flat areas.
/// </remarks>
internal sealed class EdgeFilter : IDisposable
{
    private const string FragmentSource = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        const vec3 Luma = vec3(0.299, 0.587, 0.114);
        // Red against blue: tells apart colours of about the same brightness (green on a light blue sky, red on grey).
        const vec3 Warmth = vec3(0.5, 0.0, -0.5);
        void main()
        {
            // The picture is the window's size: its texels are the fragments' pixels, read unfiltered.
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec3 centre = texelFetch(texture0, at, 0).rgb;
            // Rows of the picture run upward: "north" is +y.
            vec3 nw = texelFetch(texture0, at + ivec2(-1, 1), 0).rgb;
            vec3 ne = texelFetch(texture0, at + ivec2(1, 1), 0).rgb;
            vec3 sw = texelFetch(texture0, at + ivec2(-1, -1), 0).rgb;
            vec3 se = texelFetch(texture0, at + ivec2(1, -1), 0).rgb;
            vec4 lumas = vec4(dot(nw, Luma), dot(ne, Luma), dot(sw, Luma), dot(se, Luma));
            vec4 warmths = vec4(dot(nw, Warmth), dot(ne, Warmth), dot(sw, Warmth), dot(se, Warmth));
            float lumaC = dot(centre, Luma);
            float warmthC = dot(centre, Warmth);
            float lumaLo = min(lumaC, min(min(lumas.x, lumas.y), min(lumas.z, lumas.w)));
            float lumaHi = max(lumaC, max(max(lumas.x, lumas.y), max(lumas.z, lumas.w)));
            float warmthLo = min(warmthC, min(min(warmths.x, warmths.y), min(warmths.z, warmths.w)));
            float warmthHi = max(warmthC, max(max(warmths.x, warmths.y), max(warmths.z, warmths.w)));
            bool byLuma = lumaHi - lumaLo >= warmthHi - warmthLo;
            float lo = byLuma ? lumaLo : warmthLo;
            float hi = byLuma ? lumaHi : warmthHi;
            if (hi - lo < (byLuma ? max(0.04, lumaHi * 0.12) : 0.06))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }
            vec3 weights = byLuma ? Luma : Warmth;
            vec4 v = byLuma ? lumas : warmths;
            vec2 uv = (vec2(at) + 0.5) * texelSize;
            vec2 along = vec2((v.z + v.w) - (v.x + v.y), (v.y + v.w) - (v.x + v.z));
            float bias = max(abs(v.x + v.y + v.z + v.w) * 0.03125, 1.0 / 128.0);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + bias), vec2(-8.0), vec2(8.0)) * texelSize;
            vec3 near = 0.5 * (texture(texture0, uv - along * (1.0 / 6.0)).rgb + texture(texture0, uv + along * (1.0 / 6.0)).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            float w = dot(wide, weights);
            finalColor = vec4((w < lo || w > hi) ? near : wide, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelSize;

    public EdgeFilter()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The edge filter's shader did not compile.");
        _texelSize = Raylib.GetShaderLocation(_shader, "texelSize");
    }

    /// <summary>Draws <paramref name="picture"/> (rows from the bottom, as rendered) over the whole of the current
    /// target, opaque.</summary>
    public void Draw(Texture2D picture)
    {
        Raylib.SetShaderValue(_shader, _texelSize, new Vector2(1f / picture.Width, 1f / picture.Height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTextureRec(picture, new Rectangle(0f, 0f, picture.Width, -picture.Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
