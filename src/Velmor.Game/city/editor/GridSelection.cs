using System.Numerics;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// The footprint display of an element: a flat mesh over its footprint polygon (cut into triangles), drawn in a
/// colour set at run time (the placement colours).
/// </summary>
public class GridSelection : Behaviour
{
    private MeshFilter? _filter;
    private MeshRenderer? _renderer;
    private Vector2[] _points = [];

    public IReadOnlyList<Vector2> Points => _points;

    public Color Color => Renderer.Material.Color;

    public MeshRenderer Renderer
    {
        get
        {
            _renderer ??= GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
            return _renderer;
        }
    }

    /// <summary>Builds the mesh over the polygon (local points of the owner); fewer than three points draw nothing.</summary>
    public void Create(IReadOnlyList<Vector2> points)
    {
        _points = [.. points];
        _filter ??= GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        var mesh = _filter.Mesh ?? new Mesh("GridSelection");
        mesh.Clear();
        if (_points.Length >= 3)
        {
            mesh.SetVertices([.. _points.Select(p => new Vector3(p, 0f))]);
            mesh.SetTriangles(new Triangulator(_points).Triangulate());
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }

        _filter.Mesh = mesh;
        _ = Renderer;
    }

    public void SetColor(Color color)
    {
        var material = Renderer.Material;
        material.Color = color;
    }

    public void Show(bool show) => GameObject.SetActive(show);
}
