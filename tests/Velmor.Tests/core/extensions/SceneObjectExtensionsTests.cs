/*
 * Exercises the extension methods for game objects, transforms, components and reflection against
 * a running test engine. Most hierarchy tests start from the small tree built by Tree, whose
 * names, tags and sibling order decide the expected results. Marker is the component used to probe
 * searches, and its mix of fields and properties also drives the copy and reflection tests. The
 * engine is started for each test case and disposed after it, and one test steps it by a frame to
 * let deferred destruction happen.
 */
using System.Numerics;
using Velmor.Core.Extensions;
using Velmor.Engine;
using Velmor.Tests.core.statemachine;

namespace Velmor.Tests.core.extensions;

public sealed class SceneObjectExtensionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no test sees objects made
    /// in another test's engine.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Holds one member of each kind that copying and reflection may meet: a public field, a
    /// private field with SerializeField, a private field without it, and properties that are
    /// writable, read-only, init-only or obsolete.
    /// </summary>
    public sealed class Marker : Behaviour
    {
        public int publicSetting;

        [SerializeField]
        private int hiddenSetting;

        /// <summary>
        /// Has no SerializeField, but the public NotASetting property writes to it, so a value can
        /// still arrive here through that setter.
        /// </summary>
        private int notASetting;

        public string Label { get; set; } = "";

        public int ReadOnlyCount => 7;

        [Obsolete("old")]
        public int OldSetting { get; set; }

        /// <summary>
        /// The init accessor is closed to ordinary code once the object exists, and AddComponent
        /// hands back a finished object, so tests set the value with SetHidden and read it here.
        /// </summary>
        public int Hidden
        {
            get => hiddenSetting;
            init => hiddenSetting = value;
        }

        public int NotASetting
        {
            get => notASetting;
            set => notASetting = value;
        }

        public void SetHidden(int value) => hiddenSetting = value;
    }

    /// <summary>root ─ a ─ a1 (tag "Enemy"), a ─ a2; root ─ b (tag "Enemy") ─ b1 (tag "Enemy").</summary>
    private static (GameObject Root, GameObject A, GameObject A1, GameObject A2, GameObject B, GameObject B1) Tree()
    {
        // Construction order becomes sibling order, and the ordered assertions depend on it:
        // PanelA comes before PanelB, and CloseBTN before Label.
        var root = new GameObject("Root");
        var a = new GameObject("PanelA", root.Transform);
        var a1 = new GameObject("CloseBTN", a.Transform) { Tag = "Enemy" };
        var a2 = new GameObject("Label", a.Transform);
        var b = new GameObject("PanelB", root.Transform) { Tag = "Enemy" };
        var b1 = new GameObject("Icon", b.Transform) { Tag = "Enemy" };
        return (root, a, a1, a2, b, b1);
    }

    [Fact]
    public void GetOrAddComponentReturnsTheExistingOneAndAddsNothing()
    {
        var go = new GameObject("x");
        var first = go.AddComponent<Marker>();
        Assert.Same(first, go.GetOrAddComponent<Marker>());
        Assert.Same(first, go.Transform.GetOrAddComponent<Marker>());
        // Counting the components catches a second Marker that the identity checks above would
        // miss.
        Assert.Single(go.GetComponents<Marker>());

        var bare = new GameObject("y");
        Assert.NotNull(bare.GetOrAddComponent<Marker>());
        Assert.Single(bare.GetComponents<Marker>());
    }

    /// <summary>
    /// Four lookups with similar names differ in where they start and how far they climb, so
    /// Markers sit on both a1 and root while a, between them, has none.
    /// </summary>
    [Fact]
    public void ParentSearchesOnObjectsStartAtThemselvesAndOnNodesAtTheParent()
    {
        var (root, a, a1, _, _, _) = Tree();
        var own = a1.AddComponent<Marker>();
        var onRoot = root.AddComponent<Marker>();

        // Naming the class fixes which of the like-named methods runs.
        Assert.Same(own, SceneObjectExtensions.GetComponentInParent<Marker>(a1));
        // Null although root has a Marker: this lookup examines a, the direct parent, and climbs
        // no further.
        Assert.Null(TransformExtensions.GetComponentInParent<Marker>(a1.Transform));
        Assert.Null(TransformExtensions.GetComponentInParent<Marker>(root.Transform));
        // This one skips a1's own Marker, passes a and climbs on until it reaches root.
        Assert.Same(onRoot, a1.GetComponentInParents<Marker>());
        Assert.Same(onRoot, a.Transform.GetComponentInParents<Marker>());
        Assert.Null(root.GetComponentInParents<Marker>());
        // The downward list includes the starting object itself and puts it first.
        Assert.Equal([onRoot, own], root.GetListComponentsInChildren<Marker>());
    }

    [Fact]
    public void FindChildrenWithTagIsDepthFirstAndSkipsTheObjectItself()
    {
        var (root, _, a1, _, b, b1) = Tree();
        // Root gets the searched tag too, so its absence from the result proves that the start is
        // excluded. The match on b does not stop the descent, since b1 follows it.
        root.Tag = "Enemy";
        Assert.Equal([a1, b, b1], root.FindChildrenWithTag("Enemy"));
        Assert.Empty(b1.FindChildrenWithTag("Enemy"));
    }

    /// <summary>
    /// The start node is itself a candidate, as the "Root" row shows, and case matters: "label"
    /// does not find "Label".
    /// </summary>
    [Theory]
    [InlineData("Root", "Root")]
    [InlineData("Label", "Label")]
    [InlineData("label", null)]
    [InlineData("Missing", null)]
    public void SearchFindsExactNamesTargetFirst(string name, string? expected)
    {
        var (root, _, _, _, _, _) = Tree();
        Assert.Equal(expected, root.Transform.Search(name)?.Name);
    }

    /// <summary>
    /// Here part of a name is enough and case is ignored. "panel" fits both PanelA and PanelB, and
    /// the earlier sibling wins.
    /// </summary>
    [Theory]
    [InlineData("Btn", "CloseBTN")]
    [InlineData("panel", "PanelA")]
    [InlineData("ROO", "Root")]
    [InlineData("zzz", null)]
    public void SearchContainsIgnoresCase(string text, string? expected)
    {
        var (root, _, _, _, _, _) = Tree();
        Assert.Equal(expected, root.Transform.SearchContains(text)?.Name);
    }

    /// <summary>
    /// A node counts as neither its own child nor its own parent, while a1 under root shows that
    /// the relation spans more than one level.
    /// </summary>
    [Fact]
    public void AncestryTestsAreProper()
    {
        var (root, a, a1, _, b, _) = Tree();
        Assert.False(TransformExtensions.IsChildOf(a.Transform, a.Transform));
        Assert.True(TransformExtensions.IsChildOf(a1.Transform, root.Transform));
        Assert.False(TransformExtensions.IsChildOf(a1.Transform, b.Transform));
        Assert.True(root.Transform.IsParentOf(a1.Transform));
        Assert.False(a1.Transform.IsParentOf(a1.Transform));
        Assert.False(a1.Transform.IsParentOf(root.Transform));
    }

    [Fact]
    public void ReparentKeepsOrderAndWorldPositionsAndIgnoresItselfAsTarget()
    {
        var (root, a, a1, a2, b, _) = Tree();
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        a1.Transform.LocalPosition = new Vector3(1, 1, 0);
        // With root at its default place this is (5,0,0) + (1,1,0) = (6,1,0); whole numbers let
        // the later comparison be exact.
        var world = a1.Transform.Position;

        // Using the object as its own target must leave both children attached.
        a.Transform.ReparentAllChildren(a.Transform);
        Assert.Equal(2, a.Transform.ChildCount);

        a.Transform.ReparentAllChildren(b.Transform);
        Assert.Equal(0, a.Transform.ChildCount);
        // Icon was already under b, so moved children are appended after existing ones in their
        // old order.
        Assert.Equal(["Icon", "CloseBTN", "Label"], b.Transform.Children.Select(c => c.Name));
        Assert.Equal(world, a1.Transform.Position);

        b.Transform.UnparentAllChildren();
        Assert.Null(a2.Transform.Parent);
        Assert.Single(root.GetFullPath());
        // The path runs from the topmost ancestor down to the object and includes both; for root
        // alone that is one entry.
        Assert.Equal([root.Transform, a.Transform], a.GetFullPath());
    }

    [Fact]
    public void ChildActivationLayersAndFlags()
    {
        var (root, a, a1, a2, b, b1) = Tree();
        // Switches only the direct children's own flags: a goes off, while a1 beneath it still
        // reports ActiveSelf as true.
        root.SetChildrenActive(false);
        Assert.True(root.ActiveSelf);
        Assert.False(a.ActiveSelf);
        Assert.True(a1.ActiveSelf);
        Assert.Equal(0, root.Transform.GetActiveChildCount());
        b.SetActive(true);
        Assert.Equal(1, root.Transform.GetActiveChildCount());

        a.SetLayerRecursively(5);
        // Layer 5 reaches a and its two children; root and the b branch keep 0.
        Assert.Equal([0, 5, 5, 5, 0, 0], new[] { root, a, a1, a2, b, b1 }.Select(g => g.Layer));

        b.SetHideFlagsRecursively(HideFlags.HideAndDontSave);
        Assert.Equal(HideFlags.HideAndDontSave, b1.GetHideFlags());
        Assert.Equal(HideFlags.None, root.GetHideFlags());

        // An array here and a list below both go through SetAllActive, and null entries are passed
        // over.
        new GameObject?[] { a, null, b }.SetAllActive(false);
        Assert.False(b.ActiveSelf);
        new List<GameObject?> { a, null }.SetAllActive(true);
        Assert.True(a.ActiveSelf);
    }

    /// <summary>
    /// Two component types on the parent show that the switch is not tied to one kind, and the
    /// child's Marker shows that it does not descend.
    /// </summary>
    [Fact]
    public void BehavioursOfTheObjectItselfAreSwitched()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var one = parent.AddComponent<Marker>();
        var two = parent.AddComponent<RoutineHolder>();
        var childOne = child.AddComponent<Marker>();

        parent.DisableAllBehaviours();
        Assert.False(one.Enabled);
        Assert.False(two.Enabled);
        Assert.True(childOne.Enabled);
        parent.EnableAllBehaviours();
        Assert.True(one.Enabled && two.Enabled);
    }

    [Fact]
    public void DestroyAllChildrenWaitsForTheEndOfTheFrameAndImmediateDoesNot()
    {
        var (root, a, _, _, b, _) = Tree();
        root.DestroyAllChildren();
        // Both children are still attached here, because DestroyAllChildren only takes effect when
        // the engine completes a frame.
        Assert.Equal(2, root.Transform.ChildCount);
        engine.Step(1f / 60f);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Equal(0, root.Transform.ChildCount);

        // A fresh tree is needed since the first has lost its children; no Step follows, so the
        // removal must happen within the call.
        var (other, _, _, _, _, _) = Tree();
        other.DestroyAllChildrenImmediate();
        Assert.Equal(0, other.Transform.ChildCount);
    }

    /// <summary>
    /// The local scale enters twice, once in the object's own mapping and once as the vector sent
    /// through it. For Y that is 3 x 2 x 2 = 12, where parent times child would give 6; for X it is
    /// 2 x 1 x 1 = 2.
    /// </summary>
    [Fact]
    public void WorldScaleTakesTheLocalScaleThroughTheMapping()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalScale = new Vector3(2, 3, 1);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalScale = new Vector3(1, 2, 1);
        var scale = child.Transform.GetWorldScale();
        Assert.Equal(2f, scale.X, 1e-4f);
        Assert.Equal(12f, scale.Y, 1e-4f);
    }

    [Fact]
    public void CopyComponentCopiesSettingsOnly()
    {
        var source = new GameObject("source").AddComponent<Marker>();
        // Different numbers for each member reveal a value copied into the wrong place.
        source.publicSetting = 3;
        source.SetHidden(4);
        source.NotASetting = 5;
        source.Label = "copied";
        // Enabled is not declared by Marker, so this covers inherited state as well.
        source.Enabled = false;
        var destination = new GameObject("destination") { Tag = "Keep" };

        var copy = source.CopyComponentTo<Marker>(destination);
        Assert.NotNull(copy);
        Assert.Same(destination, copy.GameObject);
        Assert.Equal(3, copy.publicSetting);
        Assert.Equal(4, copy.Hidden);
        Assert.Equal(5, copy.NotASetting);
        Assert.Equal("copied", copy.Label);
        Assert.False(copy.Enabled);
        // The copy concerns the component; the receiving object keeps its own name and tag.
        Assert.Equal("destination", destination.Name);
        Assert.Equal("Keep", destination.Tag);

        // No destination, or a requested type that the source is not, yields null instead of an
        // exception.
        Assert.Null(source.CopyComponentTo<Marker>(null));
        Assert.Null(source.CopyComponentTo<RoutineHolder>(new GameObject("wrong kind")));

        // A null destination keeps its slot as a null result, so results line up with destinations
        // by index.
        var many = source.CopyComponentToMultiple<Marker>([new GameObject("m1"), null, new GameObject("m2")]);
        Assert.Equal(["m1", null, "m2"], many.Select(m => m?.GameObject.Name));
    }

    /// <summary>
    /// Passing true adds inherited members after the type's own, and false restricts the list to
    /// members that Marker declares.
    /// </summary>
    [Fact]
    public void ReflectionListsTheKindsOwnMembersFirst()
    {
        var fields = typeof(Marker).GetFieldInfos(true);
        Assert.Equal("publicSetting", fields[0].Name);
        Assert.Contains(fields, f => f.DeclaringType == typeof(Behaviour));
        Assert.DoesNotContain(typeof(Marker).GetFieldInfos(false), f => f.DeclaringType != typeof(Marker));

        var properties = typeof(Marker).GetPropertyInfos(true);
        Assert.Equal(typeof(Marker), properties[0].DeclaringType);
        Assert.Contains(properties, p => p.Name == "Enabled");
    }
}
