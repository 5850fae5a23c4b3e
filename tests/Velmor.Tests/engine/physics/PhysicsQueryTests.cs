/*
 * Checks 2D colliders, the Physics2D point, ray and overlap queries, layer masks and trigger
 * contacts. The tests place colliders with Make in a fresh engine and query them directly; no step
 * is needed before a query sees a new or moved shape. Contacts are different: they are found when
 * the engine steps, and ContactLog components record the enter and exit callbacks in order. Where
 * several colliders match, the expected lists also fix the order of the results.
 */
using System.Numerics;
using Velmor.Engine;

namespace Velmor.Tests.Engine.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start(screenWidth: 800, screenHeight: 600);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Setup runs after the component has been added and the object placed, so it changes a live
    /// collider. Without it a box keeps its default size of 1 by 1, which several expected
    /// distances rely on.
    /// </summary>
    private static T Make<T>(string name, Vector2 at, int layer = 0, Action<T>? setup = null)
        where T : Collider2D, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// The radius is measured from the centre to each corner, so the shape meets the x axis at -r
    /// and r.
    /// </summary>
    private static Vector2[] Diamond(float r) => [new(0, -r), new(r, 0), new(0, r), new(-r, 0)];

    // An L shape: the notch (1.5, 1.5) lies outside it.
    private static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

    /// <summary>
    /// Asks the collider itself and the Physics2D query the same question, as the two must agree. A
    /// test against the bounding box alone would wrongly accept the notch.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(0.5f, 1.5f, true)]
    [InlineData(1.5f, 1.5f, false)] // inside the bounds, in the notch
    [InlineData(2.0f, 0.5f, true)]  // on an edge
    [InlineData(2.5f, 0.5f, false)]
    public void ConcavePolygonHoldsOnlyItsOwnPoints(float x, float y, bool inside)
    {
        var poly = Make<PolygonCollider2D>("L", Vector2.Zero, setup: c => c.Points = LShape);
        Assert.Equal(inside, poly.OverlapPoint(new Vector2(x, y)));
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) == poly);
    }

    [Fact]
    public void ShapesFollowTheirObjectsMoveTurnAndScale()
    {
        var box = Make<BoxCollider2D>("box", new Vector2(10, 0), setup: b => b.Size = new Vector2(4, 1));
        // The box is 4 wide around x = 10, so its right edge is at 12.
        Assert.True(box.OverlapPoint(new Vector2(11.9f, 0)));
        box.Transform.Rotation = 90f;
        // After the quarter turn the long side runs along y, leaving x from 9.5 to 10.5 and y from
        // -2 to 2.
        Assert.False(box.OverlapPoint(new Vector2(11.9f, 0)));
        Assert.True(box.OverlapPoint(new Vector2(10, 1.9f)));
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        // Doubling the scale moves the top edge from 2 to 4.
        Assert.True(box.OverlapPoint(new Vector2(10, 3.9f)));

        var circle = Make<CircleCollider2D>("circle", Vector2.Zero, setup: c => { c.Radius = 1; c.Offset = new Vector2(5, 0); });
        Assert.True(circle.OverlapPoint(new Vector2(5.9f, 0)));
        circle.Transform.LocalScale = new Vector3(1, 3, 1);
        // The point is 2.9 from the centre, inside only because the y scale of 3 enlarges the
        // radius of 1. The offset stays at x = 5 as the x scale is still 1.
        Assert.True(circle.OverlapPoint(new Vector2(5, 2.9f)));
    }

    [Fact]
    public void PointQueriesFilterByLayerAndSkipInactiveOrDisabledColliders()
    {
        var a = Make<CircleCollider2D>("a", Vector2.Zero, layer: 3);
        var b = Make<BoxCollider2D>("b", Vector2.Zero, layer: 4);
        var c = Make<BoxCollider2D>("c", Vector2.Zero, layer: 4);

        // Matches come back in creation order, and without a mask these layers are all searched. A
        // mask holds one bit per layer, so 1 << 4 selects b and c.
        Assert.Equal([a, b, c], Physics2D.OverlapPointAll(Vector2.Zero));
        Assert.Equal([b, c], Physics2D.OverlapPointAll(Vector2.Zero, 1 << 4));
        Assert.Equal([a], Physics2D.OverlapPointAll(Vector2.Zero, 1 << 3));
        Assert.Empty(Physics2D.OverlapPointAll(Vector2.Zero, 1 << 7));

        b.GameObject.SetActive(false);
        c.Enabled = false;
        Assert.Equal([a], Physics2D.OverlapPointAll(Vector2.Zero));
        b.GameObject.SetActive(true);
        // b returns to its place after a once its object is active again, while c stays out
        // because its own Enabled flag is still off.
        Assert.Equal([a, b], Physics2D.OverlapPointAll(Vector2.Zero));
    }

    [Fact]
    public void NamedLayersMakeMasks()
    {
        LayerMask.SetLayerName(8, "Grid");
        LayerMask.SetLayerName(9, "Roads");
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Grid", "Roads").Value);
        // An unknown name adds no bit and is logged; the known names still count.
        Assert.Equal(1 << 8, LayerMask.GetMask("Grid", "NoSuchLayer").Value);
        Assert.True(engine.Log.Contains("NoSuchLayer"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal("Roads", LayerMask.LayerToName(9));
    }

    [Fact]
    public void RayCastListsEveryHitNearestFirstWithinItsDistance()
    {
        // Created farthest first, so creation order alone cannot produce the expected
        // nearest-first list.
        var far = Make<BoxCollider2D>("far", new Vector2(8, 0), layer: 1);
        var near = Make<CircleCollider2D>("near", new Vector2(3, 0), layer: 1, setup: c => c.Radius = 1);
        var mid = Make<PolygonCollider2D>("mid", new Vector2(5, 0), layer: 2, setup: c => c.Points = Diamond(0.5f));
        Make<BoxCollider2D>("off the line", new Vector2(5, 5), layer: 1);

        // The direction has length 2, yet distances come out in world units, so it must be
        // normalized. The entry points are 3 - 1 = 2, 5 - 0.5 = 4.5 and 8 - 0.5 = 7.5.
        var hits = Physics2D.RaycastAll(Vector2.Zero, new Vector2(2, 0), 20f);
        Assert.Equal([near, mid, far], hits.Select(h => h.Collider));
        Assert.Equal([2f, 4.5f, 7.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(new Vector2(2, 0), hits[0].Point);
        Assert.Equal(new Vector2(-1, 0), hits[0].Normal);
        // Fraction is the distance over the ray's length: 2 / 20 = 0.1.
        Assert.Equal(0.1f, hits[0].Fraction, 4);

        Assert.Equal([near, far], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, 1 << 1).Select(h => h.Collider));
        // A ray of length 7 stops before the far box at 7.5.
        Assert.Equal([near, mid], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 7f).Select(h => h.Collider));
        Assert.Equal(near, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
        // A result without a hit converts to false.
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
    }

    /// <summary>
    /// The box covers x from 4 to 6 and y from -1 to 1, and touching its boundary counts as a hit.
    /// The diagonal row meets just the corner (4, 1), after about 5.66 units.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 3.9f, false)]    // ends just short of the box
    [InlineData(0f, 0f, 1f, 0f, 4.1f, true)]
    [InlineData(0f, 1f, 1f, 0f, 10f, true)]      // along the box's top edge
    [InlineData(0f, 1.01f, 1f, 0f, 10f, false)]  // just above it
    [InlineData(5f, -3f, 0f, 1f, 10f, true)]     // straight up through it
    [InlineData(9f, 0f, -1f, 0f, 10f, true)]     // from the far side
    [InlineData(0f, -3f, 1f, 1f, 10f, true)]     // diagonally into its corner region
    public void ARayHitsABoxExactlyWhenItsSegmentReachesIt(float ox, float oy, float dx, float dy, float distance, bool hit)
    {
        var box = Make<BoxCollider2D>("box", new Vector2(5, 0), setup: b => b.Size = new Vector2(2, 2));
        var hits = Physics2D.RaycastAll(new Vector2(ox, oy), new Vector2(dx, dy), distance);
        Assert.Equal(hit, hits.Any(h => h.Collider == box));
    }

    [Fact]
    public void ARayStartingInsideHitsAtItsOriginAndAZeroRayIsAPointTest()
    {
        var road = Make<BoxCollider2D>("road", Vector2.Zero, layer: 1, setup: b => b.Size = new Vector2(4, 4));
        var element = Make<PolygonCollider2D>("element", new Vector2(0.5f, 0), layer: 1, setup: c => c.Points = Diamond(1));
        Make<BoxCollider2D>("elsewhere", new Vector2(9, 0), layer: 1);

        // The origin lies inside both road and element, so the first hit has distance 0 and its
        // point is the origin, whichever collider it belongs to.
        var inside = Physics2D.RaycastAll(new Vector2(0.5f, 0), Vector2.UnitX, 100f);
        Assert.Equal(0f, inside[0].Distance);
        Assert.Equal(new Vector2(0.5f, 0), inside[0].Point);

        // With no direction the length of 10 is ignored: colliders holding the point are returned
        // and the box at x = 9 is not.
        var zero = Physics2D.RaycastAll(new Vector2(0.5f, 0), Vector2.Zero, 10f, 1 << 1);
        Assert.Equal([road, element], zero.Select(h => h.Collider));
        Assert.Empty(Physics2D.RaycastAll(new Vector2(5, 5), Vector2.Zero, 10f));
    }

    [Theory]
    // Two unit boxes side by side: sharing an edge is not an overlap, a sliver over it is.
    [InlineData(1.0f, 0f, false)]
    [InlineData(0.99f, 0f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(1.0f, 1.0f, false)] // corner to corner
    [InlineData(0.5f, 0.5f, true)]
    public void BoxesOverlapOnlyWhenTheirInsidesMeet(float dx, float dy, bool overlap)
    {
        var a = Make<BoxCollider2D>("a", Vector2.Zero);
        var b = Make<BoxCollider2D>("b", new Vector2(dx, dy));
        // Asked from both sides, because the answer must not depend on which collider makes the
        // call. An offset of 0.99 leaves a shared strip 0.01 wide.
        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));
    }

    [Fact]
    public void OverlapColliderFindsOtherShapesOnTheMaskIncludingTriggersAndConcaveOnes()
    {
        var river = Make<PolygonCollider2D>("river", Vector2.Zero, layer: 6, setup: c => c.Points = LShape);
        // This box covers 1.35 to 1.85 on both axes, wholly within the notch, so it overlaps the
        // river's bounds but not the river.
        var inNotch = Make<BoxCollider2D>("in the notch", new Vector2(1.6f, 1.6f), layer: 1, setup: b => b.Size = new Vector2(0.5f, 0.5f));
        var crossing = Make<CircleCollider2D>("crossing", new Vector2(1.6f, 0.5f), layer: 1, setup: c => { c.Radius = 0.3f; c.IsTrigger = true; });

        var found = new List<Collider2D>();
        Assert.Equal(1, Physics2D.OverlapCollider(river, found, 1 << 1));
        Assert.Equal([crossing], found);
        Assert.Equal(0, Physics2D.OverlapCollider(inNotch, found, 1 << 6));
        // The notch point (1.5, 1.5) is 0.5 from the nearest river edges, so a circle of radius
        // 0.6 reaches them and one of 0.4 does not.
        Assert.Equal([river], Physics2D.OverlapCircleAll(new Vector2(1.5f, 1.5f), 0.6f, 1 << 6));
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(1.5f, 1.5f), 0.4f, 1 << 6));
        Assert.Equal([river, inNotch], Physics2D.OverlapBoxAll(new Vector2(1.5f, 1.5f), new Vector2(1.2f, 1.2f), 0f, (1 << 6) | (1 << 1)));

        // Triggers take part in queries until this is switched off; the crossing circle, the one
        // match before, is then skipped.
        Physics2D.QueriesHitTriggers = false;
        Assert.Equal(0, Physics2D.OverlapCollider(river, found, 1 << 1));
    }

    /// <summary>
    /// Two points enclose no area, so the line overlaps nothing even though it runs through the box
    /// and the tested point. Removing all points must leave a collider that queries pass over
    /// without failing.
    /// </summary>
    [Fact]
    public void DegeneratePolygonsOverlapNothing()
    {
        var line = Make<PolygonCollider2D>("line", Vector2.Zero, setup: c => c.Points = [new(-1, 0), new(1, 0)]);
        var box = Make<BoxCollider2D>("box", Vector2.Zero);
        Assert.False(line.Overlaps(box));
        Assert.False(line.OverlapPoint(Vector2.Zero));
        line.Points = [];
        Assert.Equal(0, line.PathCount);
        Assert.Equal([box], Physics2D.OverlapPointAll(Vector2.Zero));
    }

    [Fact]
    public void InstantiatedCollidersKeepTheirOwnShape()
    {
        var template = Make<PolygonCollider2D>("template", Vector2.Zero, setup: c => c.Points = Diamond(1));
        var copy = GameObject.Instantiate(template.GameObject).GetComponent<PolygonCollider2D>()!;
        copy.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(template.OverlapPoint(Vector2.Zero));
        Assert.True(copy.OverlapPoint(new Vector2(10, 0)));
        Assert.False(copy.OverlapPoint(Vector2.Zero));
        // If the two shared their points, the template would now reach to 3 and hold (2, 0); its
        // own radius of 1 keeps that point outside.
        copy.Points = Diamond(3);
        Assert.False(template.OverlapPoint(new Vector2(2, 0)));
    }

    /// <summary>
    /// Sits on the same object as a collider and notes the other party's name, with + for an enter
    /// and - for an exit, so one list shows both the events and their order.
    /// </summary>
    private sealed class ContactLog : Behaviour, ITriggerHandler2D
    {
        public readonly List<string> Events = [];

        public void OnTriggerEnter2D(Collider2D other) => Events.Add("+" + other.Name);

        public void OnTriggerExit2D(Collider2D other) => Events.Add("-" + other.Name);
    }

    [Fact]
    public void TriggerContactsBeginAndEndOnBothSides()
    {
        var dragged = Make<BoxCollider2D>("dragged", new Vector2(-5, 0), setup: b => b.IsTrigger = true);
        var draggedLog = dragged.GameObject.AddComponent<ContactLog>();
        var other = Make<BoxCollider2D>("other", Vector2.Zero);
        var otherLog = other.GameObject.AddComponent<ContactLog>();
        var solidFar = Make<BoxCollider2D>("solid", new Vector2(3, 0));
        var entered = 0;
        dragged.TriggerEntered += _ => entered++;

        engine.Step();
        Assert.Empty(draggedLog.Events);

        // Moved to 0.5, dragged covers x from 0 to 1 and overlaps other, which ends at 0.5. Both
        // objects hear of it though just one is a trigger.
        dragged.Transform.Position = new Vector3(0.5f, 0, 0);
        engine.Step();
        Assert.Equal(["+other"], draggedLog.Events);
        Assert.Equal(["+dragged"], otherLog.Events);
        Assert.Equal(1, dragged.TriggerContactCount);
        Assert.Equal(1, entered);

        engine.Step(); // still touching: nothing new
        Assert.Single(draggedLog.Events);

        // At 2.5 it has left other and reaches solid, which starts at 2.5, within a single step.
        // The exit must be reported before the new enter.
        dragged.Transform.Position = new Vector3(2.5f, 0, 0);
        engine.Step();
        Assert.Equal(["+other", "-other", "+solid"], draggedLog.Events);
        Assert.Equal(1, dragged.TriggerContactCount);

        solidFar.GameObject.SetActive(false); // a collider going away ends its contacts at once
        Assert.Equal(["+other", "-other", "+solid", "-solid"], draggedLog.Events);
        Assert.Equal(0, dragged.TriggerContactCount);
    }

    /// <summary>
    /// A contact needs at least one trigger and a layer pair that is not ignored. The two solids
    /// overlap fully and still report nothing.
    /// </summary>
    [Fact]
    public void IgnoredLayerPairsAndTwoSolidsMakeNoContacts()
    {
        var trigger = Make<BoxCollider2D>("trigger", Vector2.Zero, layer: 2, setup: b => b.IsTrigger = true);
        var log = trigger.GameObject.AddComponent<ContactLog>();
        Make<BoxCollider2D>("ignored", Vector2.Zero, layer: 3);
        var solidA = Make<BoxCollider2D>("solidA", new Vector2(10, 0));
        var solidLog = solidA.GameObject.AddComponent<ContactLog>();
        Make<BoxCollider2D>("solidB", new Vector2(10, 0));
        Physics2D.IgnoreLayerCollision(2, 3);

        engine.Step();
        Assert.Empty(log.Events);
        Assert.Empty(solidLog.Events);

        // Lifting the ignore rule starts the contact at the next step, without either box having
        // moved.
        Physics2D.IgnoreLayerCollision(2, 3, false);
        engine.Step();
        Assert.Equal(["+ignored"], log.Events);
    }

    [Fact]
    public void AThrowingContactHandlerIsLoggedAndTheOthersStillHearIt()
    {
        var a = Make<BoxCollider2D>("a", Vector2.Zero, setup: b => b.IsTrigger = true);
        // The exception comes from the event on a, while the log sits on b, so a failure on one
        // side must not keep the other from being told.
        a.TriggerEntered += _ => throw new InvalidOperationException("handler broke");
        var b = Make<BoxCollider2D>("b", Vector2.Zero);
        var log = b.GameObject.AddComponent<ContactLog>();
        engine.Step();
        Assert.Equal(["+a"], log.Events);
        Assert.True(engine.Log.Contains("handler broke"));
    }
}
