using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>A capsule as one mesh: a cylinder between two hemispheres, along Y and centred.</summary>
/// <remarks>raylib has no capsule; one mesh draws in one call where a cylinder and two spheres take three.</remarks>
internal static unsafe class CapsuleMesh
{
    /// <param name="radius">Radius of the body and the caps.</param>
    /// <param name="cylinderHeight">Length of the straight part; the whole capsule is this plus two radii.</param>
    /// <param name="capRings">Latitude steps of each cap.</param>
    /// <param name="slices">Steps around the axis.</param>
    public static Mesh Create(float radius, float cylinderHeight, int capRings, int slices)
    {
        // Rings from the south pole to the north pole; the equator appears twice, once per cap, and the strip between
        // the two copies is the cylinder.
        var rings = 2 * (capRings + 1);
        var columns = slices + 1;
        var vertexCount = rings * columns;
        var triangleCount = (rings - 1) * slices * 2;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = triangleCount,
            Vertices = Allocate<float>(vertexCount * 3),
            Normals = Allocate<float>(vertexCount * 3),
            TexCoords = Allocate<float>(vertexCount * 2),
            Indices = Allocate<ushort>(triangleCount * 3),
        };
        var half = cylinderHeight * 0.5f;
        var totalHeight = cylinderHeight + 2f * radius;
        var v = 0;
        for (var ring = 0; ring < rings; ring++)
        {
            var north = ring > capRings;
            var step = north ? ring - (capRings + 1) : ring;
            // South cap runs from -90 to 0 degrees of latitude, the north cap from 0 to 90.
            var latitude = (north ? step : step - capRings) * (MathF.PI / 2f) / capRings;
            var y = MathF.Sin(latitude);
            var r = MathF.Cos(latitude);
            var centreY = north ? half : -half;
            for (var column = 0; column < columns; column++)
            {
                var angle = column * MathF.Tau / slices;
                var nx = r * MathF.Cos(angle);
                var nz = r * MathF.Sin(angle);
                var py = centreY + y * radius;
                mesh.Vertices[v * 3] = nx * radius;
                mesh.Vertices[v * 3 + 1] = py;
                mesh.Vertices[v * 3 + 2] = nz * radius;
                mesh.Normals[v * 3] = nx;
                mesh.Normals[v * 3 + 1] = y;
                mesh.Normals[v * 3 + 2] = nz;
                mesh.TexCoords[v * 2] = (float)column / slices;
                mesh.TexCoords[v * 2 + 1] = 1f - (py + totalHeight * 0.5f) / totalHeight;
                v++;
            }
        }
        var i = 0;
        for (var ring = 0; ring < rings - 1; ring++)
        {
            for (var column = 0; column < slices; column++)
            {
                var a = (ushort)(ring * columns + column);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + columns);
                var d = (ushort)(c + 1);
                // Counter-clockwise seen from outside, like raylib's own meshes.
                mesh.Indices[i++] = a;
                mesh.Indices[i++] = c;
                mesh.Indices[i++] = b;
                mesh.Indices[i++] = b;
                mesh.Indices[i++] = c;
                mesh.Indices[i++] = d;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // raylib frees mesh arrays with its own allocator when the mesh is unloaded.
    private static T* Allocate<T>(int count) where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));
}
