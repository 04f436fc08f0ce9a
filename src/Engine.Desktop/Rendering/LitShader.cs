/*
 * Compiles one GLSL program and exposes setters for its uniforms at three rates: lighting and
 * view, which hold across many draws, and surface values, which differ by material. The
 * constructor looks up the uniform locations once, and the setters write through them. Uniform
 * values stay in the program until overwritten, so a draw uses whatever was set last. The
 * matrices, the base colour and the texture are not set here; raylib supplies them by their
 * conventional names when it draws a mesh.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Mathematics.Color;

namespace Engine.Desktop.Rendering;

/// <summary>The surface shader of every mesh: one directional light, hemispheric ambient, colour, texture and emission.</summary>
/// <remarks>Lighting is computed in world space (raylib passes the model matrix and its normal matrix), so the
/// mirror in the view does not touch it.</remarks>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute names, mvp, matModel, matNormal, texture0 and colDiffuse are raylib's default
    /// names, which it binds on load; renaming one would leave it unfed. The normal is transformed
    /// with w = 0 so that translation does not affect it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDirection points the way the light travels, hence the negation, and it is not
    /// normalised here, so its length would scale the direct term. Ambient is 1.0 times
    /// ambientColor for a normal facing up, 0.8 sideways and 0.6 facing down. Emission is added
    /// after lighting, so it also shows on unlit surfaces. Opacity comes from colDiffuse alone: a
    /// texel's alpha never makes the surface transparent, it only scales the glow when
    /// emissionMasked is on.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform float textured;
        uniform float textureScale;
        uniform float emissionMasked;
        uniform float specular;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse;
            float glow = 1.0;
            if (textured > 0.5)
            {
                vec4 texel = texture(texture0, fragTexCoord * textureScale);
                base.rgb *= texel.rgb;
                if (emissionMasked > 0.5)
                    glow = texel.a;
            }
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float direct = max(dot(n, -lightDirection), 0.0);
                // More ambient from the sky above than from the ground below.
                vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
                color = base.rgb * (ambient + lightColor * direct);
                if (specular > 0.0)
                {
                    vec3 toEye = normalize(viewPosition - fragPosition);
                    vec3 halfway = normalize(toEye - lightDirection);
                    float shine = pow(max(dot(n, halfway), 0.0), 48.0) * step(0.0, direct);
                    color += lightColor * (specular * shine);
                }
            }
            finalColor = vec4(color + emission * glow, base.a);
        }
        """;

    /// <summary>
    /// Locations belong to this one compiled program and would be meaningless with another.
    /// </summary>
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _textured;
    private readonly int _textureScale;
    private readonly int _emissionMasked;
    private readonly int _specular;
    private readonly int _viewPosition;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib falls back to its default shader when compilation fails, and that one passes the
        // validity check, so the id is compared as well. Without this, meshes would be drawn with
        // no lighting and no error.
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The surface shader did not compile (OpenGL 3.3 is needed).");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _textured = Raylib.GetShaderLocation(Shader, "textured");
        _textureScale = Raylib.GetShaderLocation(Shader, "textureScale");
        _emissionMasked = Raylib.GetShaderLocation(Shader, "emissionMasked");
        _specular = Raylib.GetShaderLocation(Shader, "specular");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Applies to later draws until called again; changing the settings object afterwards has no
    /// effect by itself.
    /// </summary>
    public void SetLighting(RenderSettings settings)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, settings.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, Rgb(settings.LightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Only the specular highlight reads this position; it must be in world space, like
    /// fragPosition.
    /// </summary>
    public void SetView(Vector3 cameraPosition) =>
        Raylib.SetShaderValue(Shader, _viewPosition, cameraPosition, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Writes the whole set of surface uniforms on each call, because a value left out would carry
    /// over from the previously drawn surface. Flags travel as 0 or 1 floats, which the shader
    /// tests against 0.5. A textureScale of 2 repeats the texture twice across the mesh's 0 to 1
    /// coordinates, and a specular of 0 skips the highlight.
    /// </summary>
    public void SetSurface(Color emission, bool unlit, bool textured, float textureScale, bool emissionMasked, float specular)
    {
        Raylib.SetShaderValue(Shader, _emissionMasked, emissionMasked ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _specular, specular, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _emission, Rgb(emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _textured, textured ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _textureScale, textureScale, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Whoever borrowed the Shader handle must have stopped drawing with it by now.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);

    /// <summary>
    /// Drops alpha, since the lighting and emission uniforms are vec3.
    /// </summary>
    private static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);
}
