/*
 * Exercises game objects, components and transforms on a running test engine: destruction, lookup,
 * copying, parenting and world/local geometry. xUnit builds a new instance of the class per test,
 * so the engine starts in the field initializer, the constructor then empties the static Recorder
 * journal, and Dispose ends the engine. Tests build objects straight into the active scene and
 * call engine.Step() where a frame must pass, because deferred work such as Destroy finishes only
 * there. The small behaviours at the end are probes: they record what Awake saw or hold the
 * references that Instantiate has to remap, clone or share.
 */
using System.Numerics;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

public sealed class GameObjectTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    /// <summary>
    /// The journal is static and outlives a test, so entries left by an earlier one would upset the
    /// assertions on its last element.
    /// </summary>
    public GameObjectTests() => Recorder.Journal.Clear();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void DestroyWaitsForEndOfFrameThenReadsDestroyed()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        engine.Step();

        GameObject.Destroy(parent);
        // Between Destroy and the end of the frame the object is pending but not destroyed, yet
        // lookups already pass over it. The child's Recorder is hidden too, although only the
        // parent was named.
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroyPending);
        Assert.Null(GameObject.Find("parent"));
        Assert.Null(GameObject.FindFirstObjectByType<Recorder>());

        engine.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Null(parent.Scene);
        // The parent was the only root; the child hung below it and went with it, so nothing is
        // left in the scene.
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Equal("r.OnDestroy", Recorder.Journal[^1]);
        Assert.Throws<InvalidOperationException>(() => parent.AddComponent<Recorder>());
    }

    [Fact]
    public void DestroyComponentRemovesItAtEndOfFrame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        engine.Step();
        GameObject.Destroy(r);
        // GetComponent still returns a component that is pending destruction, unlike the Find
        // methods, which skip objects waiting to be destroyed.
        Assert.Same(r, go.GetComponent<Recorder>());
        engine.Step();
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(r.IsDestroyed);
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void DestroyingTransformIsRefusedAndLogged()
    {
        var go = new GameObject("a");
        // The refusal is a log entry, not an exception, so the call returns normally and the
        // object survives the next frame.
        GameObject.Destroy(go.Transform);
        engine.Step();
        Assert.False(go.IsDestroyed);
        Assert.True(engine.Log.Contains("Transform cannot be destroyed"));
    }

    [Fact]
    public void FindFirstObjectByTypeSkipsInactiveUnlessAsked()
    {
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Recorder>().Label = "hidden";
        // Deactivated only after the component was added, so this Recorder has already awoken; the
        // search skips it for being inactive now, not for never having run.
        hidden.SetActive(false);

        Assert.Null(GameObject.FindFirstObjectByType<Recorder>());
        Assert.Equal("hidden", GameObject.FindFirstObjectByType<Recorder>(includeInactive: true)!.Label);

        var shown = new GameObject("shown");
        shown.AddComponent<Recorder>().Label = "shown";
        Assert.Equal("shown", GameObject.FindFirstObjectByType<Recorder>()!.Label);
        Assert.Single(GameObject.FindObjectsByType<Recorder>());
        Assert.Equal(2, GameObject.FindObjectsByType<Recorder>(includeInactive: true).Length);

        // DestroyImmediate takes effect without a Step: the shown Recorder is gone at once and
        // only the hidden one remains, which the default search ignores.
        GameObject.DestroyImmediate(shown);
        Assert.Null(GameObject.FindFirstObjectByType<Recorder>());
    }

    [Fact]
    public void FindFirstObjectByTypeSeesKeptObjectsAndInterfaces()
    {
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Marked>();
        GameObject.DontDestroyOnLoad(keeper);
        // The search type may be an interface, and it also covers the separate scene that holds
        // kept objects, not just the active scene.
        Assert.NotNull(GameObject.FindFirstObjectByType<IMarker>());
        Assert.Equal(SceneManager.DONT_DESTROY_ON_LOAD_NAME, keeper.Scene!.Name);
    }

    [Fact]
    public void InstantiateCopiesTreeAndRemapsInnerReferences()
    {
        var template = new GameObject("piece");
        // Inactive before Linker is added, so the template's Awake never runs. AwakeCount stays 0
        // here, and the 1 read from the copy later can come only from activating the copy.
        template.SetActive(false);
        template.Tag = "Piece";
        template.Transform.LocalPosition = new Vector3(1, 2, 0);
        var icon = new GameObject("icon", template.Transform);
        var link = template.AddComponent<Linker>();
        link.Target = icon;
        link.TargetTransform = icon.Transform;
        link.Outside = template; // replaced by the copy: it is inside the tree
        link.Values.Add(3);
        link.Children = [icon.Transform];
        var external = new GameObject("external");
        // This object is outside the copied tree, so the copy must keep pointing at the very same
        // instance, whereas references into the tree are redirected to their counterparts.
        link.External = external;

        var parent = new GameObject("board");
        var copy = GameObject.Instantiate(template, parent.Transform);
        Assert.Equal(0, link.AwakeCount);
        // The copy takes over the template's inactive state even under an active parent, so its
        // Awake waits for the SetActive call below.
        Assert.False(copy.ActiveSelf);
        copy.SetActive(true);

        var copied = copy.GetComponent<Linker>()!;
        Assert.NotSame(link, copied);
        Assert.Equal(1, copied.AwakeCount);
        Assert.Equal("piece", copy.Name);
        Assert.Equal("Piece", copy.Tag);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        var copiedIcon = copy.Transform.Find("icon")!.GameObject;
        Assert.NotSame(icon, copiedIcon);
        Assert.Same(copiedIcon, copied.Target);
        Assert.Same(copiedIcon.Transform, copied.TargetTransform);
        Assert.Same(copy, copied.Outside);
        Assert.Same(external, copied.External);
        Assert.Same(copiedIcon.Transform, copied.Children[0]);
        Assert.NotSame(link.Values, copied.Values);
        // Changing the copy's collections and then reading the template's proves they are
        // separate: the copy's list becomes 3, 4 while the template's stays 3.
        copied.Values.Add(4);
        Assert.Equal([3], link.Values);
        copied.Counts["x"] = 2;
        copied.Seen.Add("Y");
        copied.Seen.Add("z");
        Assert.Empty(link.Counts);
        Assert.Single(link.Seen);
        Assert.Equal(2, copied.Seen.Count); // "Y" matched "y": the comparer came along
    }

    [Fact]
    public void ACopyGetsItsOwnSerializablePlainObjectsPointingIntoTheCopy()
    {
        var template = new GameObject("slot");
        var badge = new GameObject("badge", template.Transform);
        var outside = new GameObject("outside");
        var holder = template.AddComponent<PlainHolder>();
        // Badge lies inside the template's tree and Shared outside it, so one plain object checks
        // both the redirected and the untouched reference. The array below checks that elements
        // are cloned as well.
        holder.Badge = new BadgeParts { Badge = badge, Shared = outside, Level = 3 };
        holder.Badges = [new BadgeParts { Badge = badge }];
        holder.Unmarked = new UnmarkedParts { Badge = badge };

        var copy = GameObject.Instantiate(template).GetComponent<PlainHolder>()!;
        var copiedBadge = copy.Transform.Find("badge")!.GameObject;

        Assert.NotSame(holder.Badge, copy.Badge);
        Assert.Same(copiedBadge, copy.Badge!.Badge);
        Assert.Same(outside, copy.Badge.Shared);
        Assert.Equal(3, copy.Badge.Level);
        Assert.Same(copiedBadge, copy.Badges[0].Badge);
        // Redirecting the clone's reference must not write through to the template's own plain
        // object.
        Assert.Same(badge, holder.Badge.Badge);

        // A plain object not marked serializable stays shared, as before.
        Assert.Same(holder.Unmarked, copy.Unmarked);
    }

    [Fact]
    public void InstantiatedActiveCopyAwakesAfterWholeTreeExists()
    {
        var template = new GameObject("t");
        var child = new GameObject("c", template.Transform);
        template.AddComponent<ChildCounter>();
        child.AddComponent<Recorder>();
        var copy = GameObject.Instantiate(template);
        // Awake has to wait until the children are attached. Had it run while the copy was still
        // being built, the count would be 0 instead of 1.
        Assert.Equal(1, copy.GetComponent<ChildCounter>()!.ChildrenSeenInAwake);
        // One Recorder sits on the template's child and one on the copy's; the template is active,
        // so it is counted too.
        Assert.Equal(2, GameObject.FindObjectsByType<Recorder>().Length);
    }

    [Fact]
    public void TransformWorldAndLocalAgree()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0), turns 90 degrees
        // to (0, 2, 0), and moving by the parent's (10, 0, 0) gives (10, 2, 0).
        AssertClose(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);

        // Setting the world position runs the same chain backwards: less the parent's position it
        // is (0, 4, 0), turned back (4, 0, 0), halved (2, 0, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        AssertClose(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        // By default a change of parent keeps the world placement, so the parent's scale of 2
        // moves into the child's own local scale.
        child.Transform.SetParent(null);
        AssertClose(new Vector3(10, 4, 0), child.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LocalScale);
        Assert.Contains(child, SceneManager.GetActiveScene().GetRootGameObjects());

        // With worldPositionStays false the local values are kept as they are, so the child's
        // place in the world changes instead.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertClose(new Vector3(10, 4, 0), child.Transform.LocalPosition);
        // The child is already below this parent, so the call would close a loop in the tree and
        // must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Theory]
    [InlineData("parent moved", 6f, 1f)]
    [InlineData("parent turned", 5f, 2f)]
    [InlineData("parent scaled", 7f, 1f)]
    [InlineData("reparented", 21f, 1f)]
    [InlineData("copied from another", 3f, 4f)]
    public void AWorldPointReadAgainFollowsEveryChangeUpTheTree(string change, float x, float y)
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(4, 1, 0);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(20, 1, 0);
        // This read, (4, 1) plus (1, 0), comes before the change on purpose: a world transform
        // remembered from here and not refreshed would make the last assertion fail.
        AssertClose(new Vector3(5, 1, 0), child.Transform.TransformPoint(Vector3.Zero));

        switch (change)
        {
            case "parent moved":
                parent.Transform.Position = new Vector3(5, 1, 0);
                break;
            case "parent turned":
                parent.Transform.LocalPosition = new Vector3(5, 1, 0);
                // With the parent at (5, 1), the child's offset (1, 0) turns to (0, 1), which
                // gives the expected (5, 2).
                parent.Transform.Rotation = 90f;
                break;
            case "parent scaled":
                // The child's offset is scaled along with the parent: (4, 1) plus three times (1,
                // 0) is (7, 1).
                parent.Transform.LocalScale = new Vector3(3, 3, 1);
                break;
            case "reparented":
                child.Transform.SetParent(other.Transform, worldPositionStays: false);
                break;
            case "copied from another":
                var copy = GameObject.Instantiate(child, parent.Transform);
                // The copy must use its own offset and not a result carried over from the source:
                // (4, 1) plus (-1, 3) is (3, 4).
                copy.Transform.LocalPosition = new Vector3(-1, 3, 0);
                child = copy;
                break;
        }

        AssertClose(new Vector3(x, y, 0), child.Transform.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void ReparentingUnderInactiveParentDisables()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        var r = go.AddComponent<Recorder>();
        // The object's own active flag is untouched; the inactive parent alone is enough to
        // disable the Recorder, and this happens without a Step.
        go.Transform.SetParent(off.Transform);
        Assert.False(r.IsActiveAndEnabled);
        Assert.Equal("r.OnDisable", Recorder.Journal[^1]);
    }

    [Fact]
    public void SiblingOrderAndFindByPath()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", root.Transform);
        new GameObject("deep", b.Transform);
        // Moving b to the front pushes a from index 0 to index 1.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Same(a.Transform, root.Transform.GetChild(1));
        Assert.NotNull(root.Transform.Find("b/deep"));
        // A path given to GameObject.Find starts with the root's name, while Transform.Find starts
        // below the transform it is called on.
        Assert.NotNull(GameObject.Find("root/b/deep"));
        Assert.Null(root.Transform.Find("a/deep"));
    }

    /// <summary>
    /// Rotation brings float rounding into the results, so points are compared by distance and must
    /// lie less than 0.0001 apart.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public interface IMarker
    {
    }

    public sealed class Marked : Behaviour, IMarker
    {
    }

    public sealed class Linker : Behaviour
    {
        public GameObject? Target;
        public Transform? TargetTransform;
        public GameObject? Outside;
        public GameObject? External;
        public List<int> Values = [];
        public Transform[] Children = [];
        public int AwakeCount;
        private readonly Dictionary<string, int> counts = [];
        /// <summary>
        /// Starts with "y" and a comparer that ignores case, so a copy that lost the comparer would
        /// accept "Y" as a new entry and end with three items instead of two.
        /// </summary>
        public HashSet<string> Seen = new(StringComparer.OrdinalIgnoreCase) { "y" };

        public Dictionary<string, int> Counts => counts;

        protected override void Awake() => AwakeCount++;
    }

    [Serializable]
    public sealed class BadgeParts
    {
        public GameObject? Badge;
        public GameObject? Shared;
        public int Level;
    }

    /// <summary>
    /// Deliberately lacks the Serializable attribute: instances are shared between template and
    /// copy, so their inner references are not redirected either.
    /// </summary>
    public sealed class UnmarkedParts
    {
        public GameObject? Badge;
    }

    public sealed class PlainHolder : Behaviour
    {
        public BadgeParts? Badge;
        public BadgeParts[] Badges = [];
        public UnmarkedParts? Unmarked;
    }

    public sealed class ChildCounter : Behaviour
    {
        /// <summary>
        /// The -1 tells an Awake that never ran apart from one that ran and saw no children.
        /// </summary>
        public int ChildrenSeenInAwake = -1;

        protected override void Awake() => ChildrenSeenInAwake = Transform.ChildCount;
    }
}
