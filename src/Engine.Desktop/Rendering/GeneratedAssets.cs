/*
 * Turns immutable mesh and image data into raylib GPU handles on demand. Both Get overloads look
 * the instance up in a dictionary and, on a miss, call the matching Upload and store the handle.
 * Callers receive copies of handle structs that this class still owns, so they must not unload
 * them. Uploads and disposal go through raylib, so they need its window context to be current.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>The GPU copies of generated meshes and images, uploaded the first time each is drawn and kept until disposal.</summary>
/// <remarks>Keyed by instance: generated data is immutable, so one upload serves every renderer and material that shares it.</remarks>
internal sealed unsafe class GeneratedAssets : IDisposable
{
    /// <summary>
    /// Compared by reference, so two separate instances with equal contents get two uploads.
    /// </summary>
    private readonly Dictionary<MeshData, Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureImage, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    public Mesh Get(MeshData data)
    {
        if (!_meshes.TryGetValue(data, out var mesh))
        {
            // Stored only after the upload returns, so an upload that throws leaves no entry and
            // the next call tries again.
            mesh = Upload(data);
            _meshes.Add(data, mesh);
        }
        return mesh;
    }

    public Texture2D Get(TextureImage image)
    {
        if (!_textures.TryGetValue(image, out var texture))
        {
            texture = Upload(image);
            _textures.Add(image, texture);
        }
        return texture;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
            Raylib.UnloadMesh(mesh);
        foreach (var texture in _textures.Values)
            Raylib.UnloadTexture(texture);
        // Emptying the dictionaries keeps a second Dispose from unloading the same handles twice.
        _meshes.Clear();
        _textures.Clear();
    }

    private static Mesh Upload(MeshData data)
    {
        // Sizes follow the layout raylib reads: 4 vertices and 2 triangles take 12 position
        // floats, 12 normal floats, 8 texture coordinates and 6 indices.
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
            Vertices = Allocate<float>(data.VertexCount * 3),
            Normals = Allocate<float>(data.VertexCount * 3),
            TexCoords = Allocate<float>(data.VertexCount * 2),
            Indices = Allocate<ushort>(data.TriangleCount * 3),
        };
        var positions = data.Positions;
        var normals = data.Normals;
        var uvs = data.Uvs;
        for (var i = 0; i < data.VertexCount; i++)
        {
            mesh.Vertices[i * 3] = positions[i].X;
            mesh.Vertices[i * 3 + 1] = positions[i].Y;
            mesh.Vertices[i * 3 + 2] = positions[i].Z;
            mesh.Normals[i * 3] = normals[i].X;
            mesh.Normals[i * 3 + 1] = normals[i].Y;
            mesh.Normals[i * 3 + 2] = normals[i].Z;
            mesh.TexCoords[i * 2] = uvs[i].X;
            mesh.TexCoords[i * 2 + 1] = uvs[i].Y;
        }
        data.Indices.CopyTo(new Span<ushort>(mesh.Indices, data.TriangleCount * 3));
        // Writes the GPU ids into this local struct, so it must run before the struct is returned
        // and cached; false marks the buffers as static.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Texture2D Upload(TextureImage image) =>
        RgbaTextures.Upload(image.Pixels, image.Width, image.Height, TextureWrap.Repeat);

    // raylib frees mesh arrays with its own allocator when the mesh is unloaded.
    private static T* Allocate<T>(int count) where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));
}
