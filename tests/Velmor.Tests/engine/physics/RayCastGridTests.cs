using System.Numerics;
using Velmor.Engine;

namespace Velmor.Tests.Engine.Physics;

/// <summary>
/// Ray casts on a still world go through a grid of the colliders once several rays met the same world; they must
/// list the same hits, in the same order, as the walk over every collider, and the grid must not outlive a change.
/// </summary>
public sealed class RayCastGridTests : IDisposable
{
    // More rays than it takes on one unchanged world before the grid is built.
    private const int ManyRays = 40;

    private readonly TestEngine engine = TestEngine.Start(screenWidth: 800, screenHeight: 600);

    public void Dispose() => engine.Dispose();

    private static T Make<T>(string name, Vector2 at, int layer = 0, Action<T>? setup = null)
        where T : Collider2D, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    private static string Hits(Vector2 origin, Vector2 direction, float distance, int mask = Physics2D.ALL_LAYERS)
    {
        var hits = new List<RaycastHit2D>();
        Physics2D.Raycast(origin, direction, hits, distance, mask);
        return string.Join(" ", hits.Select(h => FormattableString.Invariant($"{h.Collider!.Name}@{h.Distance:0.###}")));
    }

    /// <summary>A field of boxes, circles and diamonds of mixed sizes and layers, some overlapping, laid out by a seed.</summary>
    private static void Field(int seed)
    {
        var random = new System.Random(seed);
        for (var i = 0; i < 300; i++)
        {
            var at = new Vector2((float)(random.NextDouble() * 200) - 100, (float)(random.NextDouble() * 200) - 100);
            var size = 0.5f + (float)(random.NextDouble() * (i % 25 == 0 ? 60 : 4));
            var layer = i % 3;
            switch (i % 3)
            {
                case 0:
                    Make<BoxCollider2D>("box" + i, at, layer, b => b.Size = new Vector2(size, size * 0.5f)).Transform.Rotation = i * 7f;
                    break;
                case 1:
                    Make<CircleCollider2D>("circle" + i, at, layer, c => c.Radius = size * 0.5f);
                    break;
                default:
                    Make<PolygonCollider2D>("diamond" + i, at, layer, p => p.Points = [new(0, -size), new(size, 0), new(0, size), new(-size, 0)]);
                    break;
            }
        }
    }

    private static List<(Vector2 Origin, Vector2 Direction, float Distance, int Mask)> Rays(int seed)
    {
        var random = new System.Random(seed + 1000);
        var rays = new List<(Vector2, Vector2, float, int)>();
        for (var i = 0; i < ManyRays * 3; i++)
        {
            var origin = new Vector2((float)(random.NextDouble() * 220) - 110, (float)(random.NextDouble() * 220) - 110);
            var angle = random.NextDouble() * Math.PI * 2;

            // Mostly short rays (the neighbour look-ups), some across the whole field, axis-aligned ones among them.
            var direction = i % 5 == 0 ? new Vector2(1, 0) : i % 7 == 0 ? new Vector2(0, -3) : new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
            var distance = i % 4 == 0 ? 300f : (float)(random.NextDouble() * 12);
            rays.Add((origin, direction, distance, i % 6 == 0 ? 1 << 1 : Physics2D.ALL_LAYERS));
        }

        return rays;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RaysOnAStillWorldListTheHitsOfTheWalkOverEveryCollider(int seed)
    {
        Field(seed);
        var rays = Rays(seed);
        var nudge = new GameObject("nudge");

        // Each expected answer on a world just changed: too few rays on it for the grid, so every collider is walked.
        var walked = new List<string>();
        foreach (var (origin, direction, distance, mask) in rays)
        {
            nudge.Transform.Position = new Vector3(walked.Count, 0, 0);
            walked.Add(Hits(origin, direction, distance, mask));
        }

        var still = rays.Select(r => Hits(r.Origin, r.Direction, r.Distance, r.Mask)).ToList();
        Assert.Equal(walked, still);
        Assert.Contains(still, h => h.Split(' ').Length > 3);
    }

    [Fact]
    public void AColliderMovedAddedRemovedOrReshapedAfterManyRaysIsSeenByTheNext()
    {
        var left = Make<BoxCollider2D>("left", new Vector2(-4, 0), setup: b => b.Size = Vector2.One);
        Make<BoxCollider2D>("right", new Vector2(4, 0), setup: b => b.Size = Vector2.One);
        string Across() => Hits(new Vector2(-10, 0), Vector2.UnitX, 20f);
        for (var i = 0; i < ManyRays; i++)
        {
            Assert.Equal("left@5.5 right@13.5", Across());
        }

        left.Transform.Position = new Vector3(0, 0, 0);
        Assert.Equal("left@9.5 right@13.5", Across());
        for (var i = 0; i < ManyRays; i++)
        {
            Across();
        }

        // Moved by its parent: the child's own transform is untouched.
        var parent = new GameObject("parent");
        var child = Make<CircleCollider2D>("child", new Vector2(0, 50), setup: c => c.Radius = 1f);
        child.Transform.SetParent(parent.Transform, true);
        for (var i = 0; i < ManyRays; i++)
        {
            Assert.Equal("left@9.5 right@13.5", Across());
        }

        parent.Transform.Position = new Vector3(-7, -50, 0);
        Assert.Equal("child@2 left@9.5 right@13.5", Across());
        for (var i = 0; i < ManyRays; i++)
        {
            Across();
        }

        Make<BoxCollider2D>("middle", new Vector2(2, 0), setup: b => b.Size = Vector2.One);
        Assert.Equal("child@2 left@9.5 middle@11.5 right@13.5", Across());
        for (var i = 0; i < ManyRays; i++)
        {
            Across();
        }

        left.Enabled = false;
        Assert.Equal("child@2 middle@11.5 right@13.5", Across());
        for (var i = 0; i < ManyRays; i++)
        {
            Across();
        }

        child.Radius = 3f;
        Assert.Equal("child@0 middle@11.5 right@13.5", Across());
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e12f)]
    public void RaysWithoutAnEndStillFindEveryCollider(float distance)
    {
        Field(4);
        var far = Make<BoxCollider2D>("far", new Vector2(5000, 0), setup: b => b.Size = Vector2.One);
        for (var i = 0; i < ManyRays; i++)
        {
            Assert.EndsWith("far@5109.5", Hits(new Vector2(-110, 0), Vector2.UnitX, distance));
        }

        Assert.NotNull(far);
    }
}
