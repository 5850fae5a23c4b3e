/*
 * Tests that world positions and child lists of transforms stay current as the tree changes. The
 * first test reads a child's world position, changes something above it in one of six ways and
 * reads it again; the second holds on to one child list while a child comes and goes.
 */
using System.Numerics;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

/// <summary>World values follow every change up the tree, however the change is made; a leaf's child list stays live.</summary>
public sealed class TransformTreeTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData("local position", 5f, 0f)]
    [InlineData("translate", 5f, 0f)]
    [InlineData("position", 5f, 0f)]
    [InlineData("local scale", 2f, 0f)]
    [InlineData("rotation", 0f, 1f)]
    [InlineData("new parent", 7f, 0f)]
    public void A_child_world_position_follows_a_change_of_its_parent_made_after_it_was_read(string change, float x, float y)
    {
        var parent = new GameObject("parent");
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(6f, 0f, 0f);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // This read matters: a world position remembered from here would be stale after the
        // change, and the later asserts would show it.
        Assert.Equal(new Vector3(1f, 0f, 0f), child.Transform.Position);

        switch (change)
        {
            case "local position":
                parent.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
                break;
            case "translate":
                parent.Transform.Translate(new Vector3(4f, 0f, 0f));
                break;
            case "position":
                parent.Transform.Position = new Vector3(4f, 0f, 0f);
                break;
            case "local scale":
                parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "rotation":
                // The angle is in degrees: a quarter turn takes the child's offset (1, 0) to (0,
                // 1).
                parent.Transform.LocalRotation = 90f;
                break;
            default:
                // The "new parent" case. With worldPositionStays false the local offset 1 is kept
                // under a parent at 6, which gives 7.
                child.Transform.SetParent(other.Transform, worldPositionStays: false);
                break;
        }

        var world = child.Transform.Position;
        // Compared to 4 decimals, since rotation brings rounding.
        Assert.Equal(x, world.X, 4);
        Assert.Equal(y, world.Y, 4);
        engine.Step();
        Assert.Equal(world, child.Transform.Position);
    }

    [Fact]
    public void The_child_list_of_a_leaf_is_a_live_view_and_its_index_lookups_fail_as_for_any_list()
    {
        var leaf = new GameObject("leaf").Transform;
        // Taken once while empty and never fetched again, so the later asserts prove the same list
        // object follows the tree.
        var children = leaf.Children;
        Assert.Empty(children);
        Assert.Equal(0, leaf.ChildCount);
        Assert.Null(leaf.Find("x"));
        Assert.Throws<ArgumentOutOfRangeException>(() => leaf.GetChild(0));

        var x = new GameObject("x", leaf);
        Assert.Same(x.Transform, Assert.Single(children));
        Assert.Same(x.Transform, leaf.Find("x"));
        Assert.Equal(0, x.Transform.GetSiblingIndex());
        x.Transform.SetParent(null);
        Assert.Empty(children);
    }
}
