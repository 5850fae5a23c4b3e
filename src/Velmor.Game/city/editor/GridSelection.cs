using System.Numerics;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// The coloured polygon drawn under a map element or a zone to show its cells: a flat mesh over the polygon (cut
/// into triangles), drawn in a colour the callers choose (the placement colours). The mesh is built once.
/// </summary>
public class GridSelection : Behaviour
{
    public Vector2[] _vertices2D = [];
    public bool _exists;
    public MeshFilter? _meshFilter;
    public MeshRenderer? _meshRenderer;

    /// <summary>The polygon's points (local to the owner), as given to <see cref="Create"/>.</summary>
    public Vector2[] Vertices => _vertices2D;

    public Color Color => Renderer.Material.Color;

    public MeshRenderer Renderer
    {
        get
        {
            _meshRenderer ??= GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
            return _meshRenderer;
        }
    }

    /// <summary>
    /// Builds the mesh over the polygon at depth 0; only the first call of an object does anything. Fewer than
    /// three points give an empty mesh.
    /// </summary>
    public void Create(IReadOnlyList<Vector2> points)
    {
        if (_exists)
        {
            return;
        }

        _exists = true;
        _vertices2D = [.. points];
        _meshFilter ??= GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        var mesh = _meshFilter.Mesh ?? new Mesh("GridSelection");
        mesh.Clear();
        if (_vertices2D.Length >= 3)
        {
            mesh.SetVertices([.. _vertices2D.Select(p => new Vector3(p, 0f))]);
            mesh.SetTriangles(new Triangulator(_vertices2D).Triangulate());
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }

        _meshFilter.Mesh = mesh;
        _ = Renderer;
    }

    /// <summary>Shows or hides the polygon.</summary>
    public void SetStatus(bool active) => GameObject.SetActive(active);

    /// <summary>Shows or hides the polygon and sets its colour.</summary>
    public void SetStatus(bool active, Color color)
    {
        SetStatus(active);
        SetColor(color);
    }

    /// <summary>The polygon's colour; nothing before <see cref="Create"/>.</summary>
    public void SetColor(Color color)
    {
        if (!_exists)
        {
            return;
        }

        Renderer.Material.Color = color;
    }

    /// <summary>Keeps the colour and replaces its alpha; nothing before <see cref="Create"/>.</summary>
    public void SetAlpha(float alpha)
    {
        if (!_exists)
        {
            return;
        }

        var material = Renderer.Material;
        material.Color = material.Color with { A = alpha };
    }
}

/// <summary>Forces the alpha of a polygon every frame (over whatever colour its owner sets).</summary>
public class GridSelectionAlpha : Behaviour
{
    public GridSelection? gridSelection;
    public float alpha = 1f;

    protected override void Update() => gridSelection?.SetAlpha(alpha);
}
