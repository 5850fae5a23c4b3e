using System.Numerics;

namespace Velmor.Engine;

/// <summary>An axis-aligned box: <see cref="Min"/> to <see cref="Max"/>.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => Size * 0.5f;

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
}

/// <summary>
/// Triangles built in code: <see cref="Vertices"/> (local points), <see cref="Triangles"/> (three vertex indices
/// each) and optional <see cref="Uv"/> (0..1 from the texture's bottom left, one per vertex). After changing the
/// points call <see cref="RecalculateBounds"/> and <see cref="RecalculateNormals"/>. A mesh whose indices do not
/// fit its points draws nothing (logged once per change).
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Vector2[] uv = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            Version++;
        }
    }

    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value ?? [];
            Version++;
        }
    }

    public Vector2[] Uv
    {
        get => uv;
        set
        {
            uv = value ?? [];
            Version++;
        }
    }

    public Vector3[] Normals { get; private set; } = [];

    public Bounds Bounds { get; private set; }

    public int VertexCount => vertices.Length;

    /// <summary>Counts changes (drawing caches check it).</summary>
    public int Version { get; private set; }

    public void SetVertices(IReadOnlyList<Vector3> points) => Vertices = [.. points];

    public void SetTriangles(IReadOnlyList<int> indices) => Triangles = [.. indices];

    public void Clear()
    {
        vertices = [];
        triangles = [];
        uv = [];
        Normals = [];
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = new Bounds(min, max);
    }

    /// <summary>Each vertex's normal: the normalised sum of its triangles' face normals (zero for a vertex in none).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[vertices.Length];
        if (Validate(out _))
        {
            for (var i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }

            for (var i = 0; i < normals.Length; i++)
            {
                if (normals[i].LengthSquared() > 0)
                {
                    normals[i] = Vector3.Normalize(normals[i]);
                }
            }
        }

        Normals = normals;
    }

    /// <summary>True when the triangle list is whole triangles of existing vertices; otherwise the reason.</summary>
    public bool Validate(out string? problem)
    {
        problem = null;
        if (triangles.Length % 3 != 0)
        {
            problem = $"{triangles.Length} triangle indices are not whole triangles";
        }
        else if (Array.FindIndex(triangles, i => i < 0 || i >= vertices.Length) is var bad and >= 0)
        {
            problem = $"triangle index {triangles[bad]} is outside the {vertices.Length} vertices";
        }

        return problem == null;
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>
/// Draws the mesh of its object's <see cref="MeshFilter"/> in the world, in its material's colour (set at run
/// time through <see cref="Material"/>), textured with <see cref="Texture"/> when given.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private int reportedVersion = -1;
    private Mesh? reportedMesh;

    public Material Material { get; set; } = new("Default");

    public Texture2D? Texture { get; set; }

    protected internal override void Submit(DrawList list, Camera? camera)
    {
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (camera == null || mesh == null || mesh.Triangles.Length == 0)
        {
            return;
        }

        if (!mesh.Validate(out var problem))
        {
            if (reportedMesh != mesh || reportedVersion != mesh.Version)
            {
                PlatformLog.Error($"MeshRenderer '{Name}': mesh '{mesh.Name}' is not drawn: {problem}");
                reportedMesh = mesh;
                reportedVersion = mesh.Version;
            }

            return;
        }

        var color = Material.Tint;
        if (color.A <= 0f)
        {
            return;
        }

        var t = Transform;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var screen = new Vector2[tris.Length];
        Vector2[]? uvs = Texture != null && mesh.Uv.Length == verts.Length ? new Vector2[tris.Length] : null;
        for (var i = 0; i < tris.Length; i++)
        {
            var s = camera.WorldToScreenPoint(t.TransformPoint(verts[tris[i]]));
            screen[i] = new Vector2(s.X, s.Y);
            if (uvs != null)
            {
                var uv = mesh.Uv[tris[i]];
                uvs[i] = new Vector2(uv.X, 1f - uv.Y);
            }
        }

        list.Add(Stamp(DrawCommand.Triangles(uvs != null ? Texture : null, screen, uvs, color)));
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        Material = new Material(Material);
    }
}

/// <summary>
/// A polyline through <see cref="PositionCount"/> points (world points, or local to the object when
/// <see cref="UseWorldSpace"/> is off), <see cref="StartWidth"/> to <see cref="EndWidth"/> world units wide and
/// blended from <see cref="StartColor"/> to <see cref="EndColor"/> along its length, times the material colour.
/// <see cref="Loop"/> closes it.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [];

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public Material Material { get; set; } = new("Line");

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= positions.Length)
        {
            PlatformLog.Error($"LineRenderer '{Name}': point {index} is outside its {positions.Length} points");
            return;
        }

        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>Replaces every point (the count becomes the array's length).</summary>
    public void SetPositions(IReadOnlyList<Vector3> points) => positions = [.. points];

    /// <summary>Copies the points into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        var n = Math.Min(into.Length, positions.Length);
        Array.Copy(positions, into, n);
        return n;
    }

    protected internal override void Submit(DrawList list, Camera? camera)
    {
        var n = positions.Length;
        if (camera == null || n < 2)
        {
            return;
        }

        var tint = Material.Tint;
        var segments = Loop ? n : n - 1;
        var ppu = camera.PixelsPerUnit;
        var t = Transform;
        Vector2 Screen(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(UseWorldSpace ? p : t.TransformPoint(p));
            return new Vector2(s.X, s.Y);
        }

        for (var i = 0; i < segments; i++)
        {
            var mid = (i + 0.5f) / segments;
            var color = Color.Lerp(StartColor, EndColor, mid) * tint;
            var width = Mathf.Lerp(StartWidth, EndWidth, mid) * WidthMultiplier * ppu;
            if (color.A <= 0f || width <= 0f)
            {
                continue;
            }

            var from = Screen(positions[i]);
            list.Add(Stamp(DrawCommand.Line(from, Screen(positions[(i + 1) % n]), color, width)));
            if (width > 2f && (i > 0 || Loop))
            {
                // A round joint, so thick bends show no notch.
                list.Add(Stamp(DrawCommand.Circle(from, width / 2f, color)));
            }
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        positions = (Vector3[])positions.Clone();
        Material = new Material(Material);
    }
}
