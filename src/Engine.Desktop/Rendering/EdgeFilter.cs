using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Copies a one-sample picture into the window, softening the steps of its edges.</summary>
/// <remarks>
/// Where a pixel and its four diagonal neighbours differ little in brightness the pixel is copied as it is, which is
/// nearly everywhere. Elsewhere the edge's direction is read from how the brightness changes, and the pixel becomes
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
        float lumaOf(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // The picture is the window's size: its texels are the fragments' pixels, read unfiltered.
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec3 centre = texelFetch(texture0, at, 0).rgb;
            float lumaC = lumaOf(centre);
            // Rows of the picture run upward: "north" is +y.
            float lumaNW = lumaOf(texelFetch(texture0, at + ivec2(-1, 1), 0).rgb);
            float lumaNE = lumaOf(texelFetch(texture0, at + ivec2(1, 1), 0).rgb);
            float lumaSW = lumaOf(texelFetch(texture0, at + ivec2(-1, -1), 0).rgb);
            float lumaSE = lumaOf(texelFetch(texture0, at + ivec2(1, -1), 0).rgb);
            float lo = min(lumaC, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float hi = max(lumaC, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (hi - lo < max(0.04, hi * 0.12))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }
            vec2 uv = (vec2(at) + 0.5) * texelSize;
            vec2 along = vec2((lumaSW + lumaSE) - (lumaNW + lumaNE), (lumaNE + lumaSE) - (lumaNW + lumaSW));
            float bias = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.03125, 1.0 / 128.0);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + bias), vec2(-8.0), vec2(8.0)) * texelSize;
            vec3 near = 0.5 * (texture(texture0, uv - along * (1.0 / 6.0)).rgb + texture(texture0, uv + along * (1.0 / 6.0)).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            float lumaWide = lumaOf(wide);
            finalColor = vec4((lumaWide < lo || lumaWide > hi) ? near : wide, 1.0);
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
