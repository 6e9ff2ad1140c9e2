using System.Numerics;

namespace Stackrun.Game.Content;

/// <summary>
/// Bakes many small coloured parts into one mesh with vertex colours, so that a stretch of scenery
/// costs one draw call however many trees it holds. Beside it the merger bakes a twin for far views,
/// from each part's simpler stand-in where one was given (<see cref="Simpler"/>), else the part itself.
/// </summary>
sealed class MeshMerger
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();
    readonly Dictionary<Mesh, Mesh> simpler = new();
    MeshMerger far;

    public bool IsEmpty => triangles.Count == 0;

    /// <summary>From now on <paramref name="part"/> is baked as <paramref name="stand"/> into the far twin.</summary>
    public void Simpler(Mesh part, Mesh stand)
    {
        simpler[part] = stand;
        far ??= new MeshMerger();
    }

    public void Add(Mesh part, Vector3 position, Vector3 scale, float yawDegrees, Color color)
    {
        far?.Add(simpler.TryGetValue(part, out var stand) ? stand : part, position, scale, yawDegrees, color);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int start = vertices.Count;
        for (int i = 0; i < part.Vertices.Length; i++)
        {
            vertices.Add(Vector3.Transform(part.Vertices[i], world));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], normalMatrix)));
            colors.Add(color);
        }
        for (int i = 0; i < part.Triangles.Length; i++) triangles.Add(start + part.Triangles[i]);
    }

    /// <summary>The merged mesh and its far twin (null when no part has a simpler stand-in).</summary>
    public (Mesh near, Mesh far) BuildWithFar(string name)
    {
        var twin = far != null && !far.IsEmpty ? far.Build(name + " far") : null;
        far?.Clear();
        return (Build(name), twin);
    }

    void Clear() { vertices.Clear(); normals.Clear(); colors.Clear(); triangles.Clear(); }

    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uvs = new Vector2[vertices.Count],
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        // The parts may have been mirrored or turned; let the normals decide the winding again.
        m.FixWinding();
        Clear();
        far?.Clear();
        return m;
    }
}
