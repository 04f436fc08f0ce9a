using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Copies a one-sample picture into the window, softening the steps of its edges.</summary>
/// <remarks>
/// Each pixel and its diagonal neighbours are compared by brightness and by warmth (red against blue), whichever
/// differs more. Where the pixel and two opposite neighbours differ little it is copied as it is, which is nearly
/// everywhere. Elsewhere the edge's direction is read from how that measure changes over all four, and the pixel becomes
/// the average of a few samples taken along the edge (two near ones, or four when those stay within the neighbours'
/// brightness), so a stair-stepped edge turns into a ramp. Nine texture reads at most, three on flat areas.
/// </remarks>
internal sealed class EdgeFilter : IDisposable
{
    private const string FragmentSource = """
        #version 330
        uniform sampler2D texture0;
        uniform sampler2D overlay;
        uniform vec2 texelSize;
        out vec4 finalColor;
        const vec3 Luma = vec3(0.299, 0.587, 0.114);
        // Red against blue: tells apart colours of about the same brightness (green on a light blue sky, red on grey).
        const vec3 Warmth = vec3(0.5, 0.0, -0.5);
        vec2 measures(vec3 c) { return vec2(dot(c, Luma), dot(c, Warmth)); }
        void main()
        {
            // The picture is the window's size: its texels are the fragments' pixels, read unfiltered.
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec3 centre = texelFetch(texture0, at, 0).rgb;
            // Rows of the picture run upward: "north" is +y. Two opposite neighbours see an edge in almost any
            // direction; the other two are read only where one was seen.
            vec3 ne = texelFetch(texture0, at + ivec2(1, 1), 0).rgb;
            vec3 sw = texelFetch(texture0, at + ivec2(-1, -1), 0).rgb;
            vec2 mC = measures(centre);
            vec2 mNE = measures(ne);
            vec2 mSW = measures(sw);
            vec2 spread = max(mC, max(mNE, mSW)) - min(mC, min(mNE, mSW));
            // The layer's colour is premultiplied by its coverage.
            vec4 layer = texelFetch(overlay, at, 0);
            if (spread.x < max(0.03, mC.x * 0.1) && spread.y < 0.05)
            {
                finalColor = vec4(layer.rgb + centre * (1.0 - layer.a), 1.0);
                return;
            }
            vec2 mNW = measures(texelFetch(texture0, at + ivec2(-1, 1), 0).rgb);
            vec2 mSE = measures(texelFetch(texture0, at + ivec2(1, -1), 0).rgb);
            vec2 lows = min(min(mC, mNE), min(min(mSW, mNW), mSE));
            vec2 highs = max(max(mC, mNE), max(max(mSW, mNW), mSE));
            bool byLuma = highs.x - lows.x >= highs.y - lows.y;
            float lo = byLuma ? lows.x : lows.y;
            float hi = byLuma ? highs.x : highs.y;
            vec4 v = byLuma ? vec4(mNW.x, mNE.x, mSW.x, mSE.x) : vec4(mNW.y, mNE.y, mSW.y, mSE.y);
            vec3 weights = byLuma ? Luma : Warmth;
            vec2 uv = (vec2(at) + 0.5) * texelSize;
            vec2 along = vec2((v.z + v.w) - (v.x + v.y), (v.y + v.w) - (v.x + v.z));
            float bias = max(abs(v.x + v.y + v.z + v.w) * 0.03125, 1.0 / 128.0);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + bias), vec2(-8.0), vec2(8.0)) * texelSize;
            vec3 near = 0.5 * (texture(texture0, uv - along * (1.0 / 6.0)).rgb + texture(texture0, uv + along * (1.0 / 6.0)).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            float w = dot(wide, weights);
            finalColor = vec4(layer.rgb + ((w < lo || w > hi) ? near : wide) * (1.0 - layer.a), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelSize;
    private readonly int _overlay;

    public EdgeFilter()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The edge filter's shader did not compile.");
        _texelSize = Raylib.GetShaderLocation(_shader, "texelSize");
        _overlay = Raylib.GetShaderLocation(_shader, "overlay");
    }

    /// <summary>Draws <paramref name="picture"/> (rows from the bottom, as rendered) over the whole of the current
    /// target, opaque, with <paramref name="layer"/> (premultiplied by its alpha, the same size) laid over it unfiltered.</summary>
    public void Draw(Texture2D picture, Texture2D layer)
    {
        Raylib.SetShaderValue(_shader, _texelSize, new Vector2(1f / picture.Width, 1f / picture.Height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _overlay, layer);
        Raylib.DrawTextureRec(picture, new Rectangle(0f, 0f, picture.Width, -picture.Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
