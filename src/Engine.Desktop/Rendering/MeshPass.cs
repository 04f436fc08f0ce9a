/*
 * Draws a list of mesh renderers in one call to Draw, which sets the shared lighting and view
 * uniforms, draws opaque renderers as it meets them and defers translucent ones to a sorted second
 * loop. DrawOne resolves a renderer's texture, surface uniforms, mesh and matrix. It rewrites one
 * shared raylib material before each draw, so nothing may rely on that material's contents between
 * draws. The shader, meshes and textures are borrowed and must outlive this pass.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;

namespace Engine.Desktop.Rendering;

/// <summary>Draws mesh renderers with the lit shader: opaque ones first, then translucent ones from far to near.</summary>
internal sealed unsafe class MeshPass : IDisposable
{
    private static readonly Material Neutral = new("Neutral", new Engine.Mathematics.Color(0.7f, 0.7f, 0.7f));

    private readonly LitShader _shader;
    private readonly PrimitiveMeshes _meshes;
    private readonly ProceduralTextures _textures;
    private readonly GeneratedAssets _generated;
    /// <summary>
    /// Kept as a field so its storage is reused between frames; Draw clears it first.
    /// </summary>
    private readonly List<(MeshRenderer Renderer, float Distance)> _translucent = new();
    private Raylib_cs.Material _material;

    public MeshPass(LitShader shader, PrimitiveMeshes meshes, ProceduralTextures textures, GeneratedAssets generated)
    {
        _shader = shader;
        _meshes = meshes;
        _textures = textures;
        _generated = generated;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader.Shader;
    }

    public void Draw(List<MeshRenderer> renderers, RenderSettings settings, Vector3 cameraPosition)
    {
        _shader.SetLighting(settings);
        _shader.SetView(cameraPosition);
        _translucent.Clear();
        foreach (var renderer in renderers)
        {
            var material = renderer.Material ?? Neutral;
            // Alpha of 0.999 or more counts as opaque.
            if (material.Color.A < 0.999f)
                _translucent.Add((renderer, Vector3.DistanceSquared(renderer.Node.Position, cameraPosition)));
            else
                DrawOne(renderer, material);
        }
        if (_translucent.Count == 0)
            return;
        // Squared distances sort the same as real ones: 25 comes before 4, so the farther surface
        // is blended first.
        _translucent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        // Translucent surfaces still test against opaque depth but do not write their own, so one
        // cannot hide another behind it.
        Rlgl.DisableDepthMask();
        foreach (var (renderer, _) in _translucent)
            DrawOne(renderer, renderer.Material ?? Neutral);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        // The shader and textures belong to their owners; only the map array is the material's own.
        Raylib.MemFree(_material.Maps);
        // Drops the freed pointer, so a second Dispose frees null, which does nothing.
        _material = default;
    }

    private void DrawOne(MeshRenderer renderer, Material material)
    {
        var textured = material.Image is not null || material.Texture != ProceduralTexture.None;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = material.Color.ToRaylib();
        // An image wins over a procedural texture; with neither, raylib's default white texture is
        // bound.
        map->Texture = material.Image is { } image ? _generated.Get(image)
            : textured ? _textures[material.Texture]
            : default(Texture2D) with { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        _shader.SetSurface(material.Emission, material.Unlit, textured, material.TextureScale,
            material.EmissionMasked && material.Image is not null, material.Specular);
        if (renderer.Mesh is { } generated)
        {
            Raylib.DrawMesh(_generated.Get(generated), _material, WorldView.ToRaylib(renderer.Node.LocalToWorldMatrix));
            return;
        }
        // Row vectors apply the left matrix first, so the offset acts in the shape's own frame:
        // the cylinder's 0 to 2 height becomes -1 to 1 before the node moves it.
        var model = _meshes.Offset(renderer.Shape) * renderer.Node.LocalToWorldMatrix;
        Raylib.DrawMesh(_meshes[renderer.Shape], _material, WorldView.ToRaylib(model));
    }
}
