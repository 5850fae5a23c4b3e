using Velmor.Engine;

namespace Velmor.Tests.Engine;

/// <summary>
/// When a tree becomes active, every object in it is active in the hierarchy before the first Awake or OnEnable
/// runs; the calls still come parents first. Both walks (on and off) reach every child even when one leaves its
/// parent in its own calls.
/// </summary>
public sealed class ActivationOrderTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public ActivationOrderTests() => Probe.Seen.Clear();

    public void Dispose() => engine.Dispose();

    public enum Way
    {
        ParentSwitchedOn,
        Instantiated,
        MovedUnderActiveParent,
    }

    [Theory]
    [InlineData(Way.ParentSwitchedOn)]
    [InlineData(Way.Instantiated)]
    [InlineData(Way.MovedUnderActiveParent)]
    public void WholeTreeIsActiveBeforeAnyAwakeOrOnEnable(Way way)
    {
        var holder = new GameObject("holder");
        holder.SetActive(way != Way.MovedUnderActiveParent);
        var root = BuildTree(holder.Transform, inactive: way == Way.ParentSwitchedOn);
        Probe.Seen.Clear();
        switch (way)
        {
            case Way.ParentSwitchedOn:
                root.SetActive(true);
                break;
            case Way.Instantiated:
                GameObject.Instantiate(root);
                break;
            case Way.MovedUnderActiveParent:
                root.Transform.SetParent(new GameObject("target").Transform);
                break;
        }

        // Each entry: who was called, then how many probes of its tree were active (3: all of them).
        Assert.Equal(
            ["root.Awake 3", "root.OnEnable 3", "child.Awake 3", "child.OnEnable 3", "grandchild.Awake 3", "grandchild.OnEnable 3"],
            Probe.Seen);
    }

    [Fact]
    public void ChildSwitchedOffByItsParentsAwakeGetsNoCalls()
    {
        var root = BuildTree(null, inactive: true);
        var child = root.Transform.GetChild(0).GameObject;
        root.GetComponent<Probe>()!.SwitchOff = child;
        Probe.Seen.Clear();

        root.SetActive(true);

        Assert.Equal(["root.Awake 3", "root.OnEnable 1"], Probe.Seen);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(child.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.False(child.GetComponent<Probe>()!.IsActiveAndEnabled);

        child.SetActive(true);
        Assert.Equal(["root.Awake 3", "root.OnEnable 1", "child.Awake 3", "child.OnEnable 3", "grandchild.Awake 3", "grandchild.OnEnable 3"], Probe.Seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChildLeavingItsParentInItsAwakeDoesNotMakeTheWalkSkipItsNextSibling(bool destroy)
    {
        var (root, siblings) = LeaverThen(destroy, whenSwitchedOff: false, "next");
        var probe = siblings[0];
        Probe.Seen.Clear();

        root.SetActive(true);

        Assert.True(probe.GameObject.ActiveInHierarchy);
        Assert.True(probe.IsActiveAndEnabled);
        Assert.Equal(["next.Awake 1", "next.OnEnable 1"], Probe.Seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChildLeavingItsParentInItsOnDisableDoesNotMakeTheSwitchOffSkipItsNextSibling(bool destroy)
    {
        var (root, siblings) = LeaverThen(destroy, whenSwitchedOff: true, "next", "last");
        root.SetActive(true);
        Probe.Seen.Clear();

        root.SetActive(false);

        Assert.False(siblings[0].GameObject.ActiveInHierarchy);
        Assert.False(siblings[0].IsActiveAndEnabled);
        Assert.False(siblings[1].GameObject.ActiveInHierarchy);
        Assert.Equal(["next.OnDisable", "last.OnDisable"], Probe.Seen);

        // Switched on again, the two get their calls once each, in their order (both already active).
        Probe.Seen.Clear();
        root.SetActive(true);
        Assert.Equal(["next.OnEnable 2", "last.OnEnable 2"], Probe.Seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChildPuttingItselfLastInItsOwnCallDoesNotMakeEitherWalkSkipTheSiblingsAfterIt(bool switchingOn)
    {
        var root = new GameObject("root");
        root.SetActive(!switchingOn);
        var front = new GameObject("front");
        front.Transform.SetParent(root.Transform);
        front.AddComponent<ToBack>();
        var probes = new List<Probe>();
        foreach (var name in new[] { "next", "last" })
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform);
            var probe = go.AddComponent<Probe>();
            probe.Label = name;
            probes.Add(probe);
        }

        Probe.Seen.Clear();
        root.SetActive(switchingOn);

        Assert.Equal("front", root.Transform.GetChild(2).GameObject.Name);
        Assert.All(probes, p => Assert.Equal(switchingOn, p.GameObject.ActiveInHierarchy));
        Assert.All(probes, p => Assert.Equal(switchingOn, p.IsActiveAndEnabled));
        Assert.Equal(
            switchingOn ? ["next.Awake 2", "next.OnEnable 2", "last.Awake 2", "last.OnEnable 2"] : ["next.OnDisable", "last.OnDisable"],
            Probe.Seen);
    }

    [Fact]
    public void InactiveBranchStaysOutWhenItsParentIsSwitchedOn()
    {
        var root = BuildTree(null, inactive: true);
        var child = root.Transform.GetChild(0).GameObject;
        child.SetActive(false);
        Probe.Seen.Clear();

        root.SetActive(true);

        Assert.Equal(["root.Awake 1", "root.OnEnable 1"], Probe.Seen);
        Assert.False(child.Transform.GetChild(0).GameObject.ActiveInHierarchy);
    }

    /// <summary>An inactive root whose first child leaves it (on waking, or once switched off), then one probed child per label.</summary>
    private static (GameObject Root, Probe[] Siblings) LeaverThen(bool destroy, bool whenSwitchedOff, params string[] labels)
    {
        var root = new GameObject("root");
        root.SetActive(false);
        var leaves = new GameObject("leaver", root.Transform).AddComponent<Leaver>();
        leaves.Destroy = destroy;
        leaves.WhenSwitchedOff = whenSwitchedOff;
        var siblings = labels.Select(label =>
        {
            var probe = new GameObject(label, root.Transform).AddComponent<Probe>();
            probe.Label = label;
            return probe;
        }).ToArray();
        return (root, siblings);
    }

    /// <summary>root / child / grandchild, each with a probe (the root switched off before any probe is added when asked).</summary>
    private static GameObject BuildTree(Transform? parent, bool inactive)
    {
        var root = new GameObject("root", parent);
        root.SetActive(!inactive);
        var child = new GameObject("child", root.Transform);
        var grandchild = new GameObject("grandchild", child.Transform);
        foreach (var go in new[] { root, child, grandchild })
        {
            go.AddComponent<Probe>().Label = go.Name;
        }

        return root;
    }

    // Takes its own object out of its parent's children as soon as it wakes, or when asked, once it is switched off.
    private sealed class Leaver : Behaviour
    {
        public bool Destroy;

        public bool WhenSwitchedOff;

        protected override void Awake()
        {
            if (!WhenSwitchedOff)
            {
                Leave();
            }
        }

        protected override void OnDisable()
        {
            if (WhenSwitchedOff && Transform.Parent != null)
            {
                Leave();
            }
        }

        private void Leave()
        {
            if (Destroy)
            {
                GameObject.DestroyImmediate(GameObject);
            }
            else
            {
                Transform.SetParent(null);
            }
        }
    }

    // Brings its object to the front of its siblings' drawing order (the last sibling) whenever it is switched on or off.
    private sealed class ToBack : Behaviour
    {
        protected override void OnEnable() => Transform.SetAsLastSibling();

        protected override void OnDisable() => Transform.SetAsLastSibling();
    }

    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Seen = [];

        public string Label = "";

        public GameObject? SwitchOff;

        protected override void Awake()
        {
            Seen.Add($"{Label}.Awake {ActiveProbes()}");
            SwitchOff?.SetActive(false);
        }

        protected override void OnEnable() => Seen.Add($"{Label}.OnEnable {ActiveProbes()}");

        protected override void OnDisable() => Seen.Add($"{Label}.OnDisable");

        // The probes of this object's whole tree whose objects are active in the hierarchy.
        private int ActiveProbes()
        {
            var top = Transform;
            while (top.Parent != null && top.Parent.GameObject.Name != "holder" && top.Parent.GameObject.Name != "target")
            {
                top = top.Parent;
            }

            return top.GameObject.GetComponentsInChildren<Probe>(includeInactive: true).Count(p => p.GameObject.ActiveInHierarchy);
        }
    }
}
