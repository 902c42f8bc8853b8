using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A triangle mesh built in code. Front faces wind clockwise as seen from the front, in the
/// world's left-handed frame. The getters return copies; every change bumps <see cref="Version"/>
/// so the renderer knows to upload it again.
/// </summary>
public sealed class Mesh : Asset
{
    Vector3[] _vertices = [];
    int[] _triangles = [];
    Vector3[] _normals = [];
    Color[] _colors = [];

    public Mesh() { }

    public Mesh(string name) => Name = name;

    /// <summary>Counts every change of the mesh's data.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>
    /// Vertex positions in the object's space. Normals and colours whose count no longer matches
    /// are dropped; a count that current triangles would overrun is refused.
    /// </summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            int highest = _triangles.Length == 0 ? -1 : _triangles.Max();
            if (highest >= value.Length)
                throw new ArgumentException($"mesh \"{Name}\": {value.Length} vertices are too few for its triangles, which use vertex {highest}; clear the mesh first");
            _vertices = (Vector3[])value.Clone();
            if (_normals.Length != _vertices.Length) _normals = [];
            if (_colors.Length != _vertices.Length) _colors = [];
            Version++;
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
                throw new ArgumentException($"mesh \"{Name}\": {value.Length} triangle indices is not a multiple of 3");
            for (int i = 0; i < value.Length; i++)
                if (value[i] < 0 || value[i] >= _vertices.Length)
                    throw new ArgumentException($"mesh \"{Name}\": triangle index {i} is {value[i]}, outside the {_vertices.Length} vertices");
            _triangles = (int[])value.Clone();
            Version++;
        }
    }

    /// <summary>One unit normal per vertex, or none (the renderer then works them out).</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckPerVertex(value.Length, "normals");
            _normals = (Vector3[])value.Clone();
            Version++;
        }
    }

    /// <summary>One colour per vertex, multiplied with the material colour; or none.</summary>
    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckPerVertex(value.Length, "colours");
            _colors = (Color[])value.Clone();
            Version++;
        }
    }

    // Views without copies, for the renderer's upload.
    public ReadOnlySpan<Vector3> VertexData => _vertices;
    public ReadOnlySpan<int> TriangleData => _triangles;
    public ReadOnlySpan<Vector3> NormalData => _normals;
    public ReadOnlySpan<Color> ColorData => _colors;

    /// <summary>Removes all vertices, triangles, normals and colours.</summary>
    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        _normals = [];
        _colors = [];
        Version++;
    }

    /// <summary>
    /// Works out smooth vertex normals from the triangles: each face adds its normal, weighted by
    /// its area, to its three corners. A vertex on no triangle gets (0, 1, 0).
    /// </summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Clockwise front faces in a left-handed frame: this cross product points out of the front.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            var n = normals[i].Normalized();
            normals[i] = n == Vector3.Zero ? Vector3.UnitY : n;
        }
        _normals = normals;
        Version++;
    }

    void CheckPerVertex(int count, string what)
    {
        if (count != 0 && count != _vertices.Length)
            throw new ArgumentException($"mesh \"{Name}\": {count} {what} for {_vertices.Length} vertices; give one per vertex or none");
    }
}
