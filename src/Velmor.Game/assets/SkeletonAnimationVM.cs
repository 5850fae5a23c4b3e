using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Skeletons;

namespace Velmor.Assets;

/// <summary>
/// Keeps a group of renderers at one sorting order: the skeleton's renderer takes the group's order while the
/// group is on its object.
/// </summary>
public class SortingGroup : Component
{
    public int SortingOrder { get; set; }
}

/// <summary>A skeleton object made from a loaded entry; counts as one user of the entry until released.</summary>
public abstract class SpineSkeletonVM
{
    private bool _released;

    protected SpineSkeletonVM(Transform? parent, SpineSkeletonEntry entry, string name)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Entry = entry;
        SkeletonGO = new GameObject(name, parent);
        SkeletonGO.Transform.LocalPosition = Vector3.Zero;
        SkeletonGO.Transform.LocalScale = Vector3.One;
        entry.IncreaseUsage();
        UseSkin(DEFAULT_SKIN);
    }

    public const string DEFAULT_SKIN = "default";

    /// <summary>The skin this object counts as showing (its textures are kept while any object shows it).</summary>
    public string? SkinInUse { get; private set; }

    /// <summary>Moves this object's use from the skin it showed to another.</summary>
    protected void UseSkin(string skinName)
    {
        if (_released || skinName == SkinInUse)
        {
            return;
        }

        Entry.IncreaseSkinUsage(skinName);
        if (SkinInUse != null)
        {
            Entry.DecreaseSkinUsage(SkinInUse);
        }

        SkinInUse = skinName;
    }

    public SpineSkeletonEntry Entry { get; }

    /// <summary>The skeleton's scene object (destroyed by <see cref="Release"/>).</summary>
    public GameObject SkeletonGO { get; }

    public bool IsReleased => _released;

    /// <summary>Re-parents the skeleton's object, keeping its local placement.</summary>
    public Transform? Parent
    {
        get => SkeletonGO.Transform.Parent;
        set => SkeletonGO.Transform.SetParent(value, false);
    }

    /// <summary>Destroys the skeleton's object and gives up its use of the entry and of its skin; a second call does nothing.</summary>
    public void Release()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        if (!SkeletonGO.IsDestroyed)
        {
            GameObject.Destroy(SkeletonGO);
        }

        if (SkinInUse != null)
        {
            Entry.DecreaseSkinUsage(SkinInUse);
            SkinInUse = null;
        }

        Entry.DecreaseUsage();
        Entry.CheckUsage();
    }
}

/// <summary>
/// A world skeleton of an entry under a parent transform: skin "default", looping, at local position zero and
/// scale one. Its operations do nothing for a skeleton whose data could not be read.
/// </summary>
public class SkeletonAnimationVM : SpineSkeletonVM
{
    private readonly SkeletonAnimation _animation;

    public SkeletonAnimationVM(Transform? parent, SpineSkeletonEntry entry)
        : base(parent, entry, "Skeleton " + entry?.Identifier)
    {
        _animation = SkeletonGO.AddComponent<SkeletonAnimation>();
        _animation.InitialSkinName = "default";
        _animation.Loop = true;
        _animation.SkeletonDataAsset = entry!.SkeletonDataAsset;
    }

    /// <summary>The skeleton component, or none when the skeleton data could not be read.</summary>
    public SkeletonAnimation? SkeletonAnimation => _animation.Valid ? _animation : null;

    /// <summary>The renderer drawing the skeleton (the component itself), even when it did not load.</summary>
    public SkeletonAnimation Renderer => _animation;

    public SortingGroup? SortingGroup => SkeletonGO.GetComponent<SortingGroup>();

    /// <summary>The animation of track 0, if any.</summary>
    public string? CurrentAnimationName => _animation.Valid ? _animation.AnimationState?.GetCurrent(0)?.Animation.Name : null;

    public string? CurrentSkinName => _animation.Valid ? _animation.Skeleton?.Skin?.Name : null;

    public void SetAnimation(string name, bool restart)
    {
        if (!_animation.Valid || string.IsNullOrEmpty(name))
        {
            return;
        }

        if (!restart && CurrentAnimationName == name)
        {
            return;
        }

        _animation.AnimationState!.SetAnimation(0, name, _animation.Loop);
    }

    public void SetSkin(string skinName, bool restart)
    {
        if (!_animation.Valid || string.IsNullOrEmpty(skinName))
        {
            return;
        }

        if (!_animation.SetSkin(skinName, true))
        {
            return;
        }

        UseSkin(skinName);
        if (restart && CurrentAnimationName is { } current)
        {
            _animation.AnimationState!.SetAnimation(0, current, _animation.Loop);
        }
    }

    public SkeletonAnimationData? FindSpineAnimationByName(string name) =>
        _animation.Valid ? _animation.Skeleton!.Data.FindAnimation(name) : null;

    public void AddSortingGroup(int order)
    {
        var group = SortingGroup ?? SkeletonGO.AddComponent<SortingGroup>();
        group.SortingOrder = order;
        _animation.SortingOrder = order;
    }

    public void RemoveSortingGroup()
    {
        if (SortingGroup is { } group)
        {
            GameObject.DestroyImmediate(group);
        }
    }

    /// <summary>Takes over the source's sorting order, world position and sorting group (or drops its own group).</summary>
    public void CopyExtrasFrom(SkeletonAnimationVM source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _animation.SortingLayerName = source._animation.SortingLayerName;
        _animation.SortingOrder = source._animation.SortingOrder;
        SkeletonGO.Transform.Position = source.SkeletonGO.Transform.Position;
        if (source.SortingGroup is { } group)
        {
            AddSortingGroup(group.SortingOrder);
        }
        else
        {
            RemoveSortingGroup();
        }
    }

    /// <summary>Fades the rendered skeleton's alpha to the target; stoppable through the handle.</summary>
    public SkeletonFade FadeAlpha(float target, float seconds, Material? fadeMaterial) => _animation.FadeAlpha(target, seconds, fadeMaterial);

    public float Alpha => _animation.Alpha;
}

/// <summary>The material skeletons are drawn with while their alpha is below 1.</summary>
public static class SkeletonFadeMaterial
{
    private static Material? _shared;

    public static Material Shared => _shared ??= new Material("SkeletonFadeAlpha");
}
