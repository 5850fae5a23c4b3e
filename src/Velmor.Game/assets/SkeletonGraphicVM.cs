using Velmor.Engine;
using Velmor.Engine.Skeletons;
using Velmor.Engine.UI;

namespace Velmor.Assets;

/// <summary>
/// A screen skeleton of an entry under a UI parent (skin "default", looping, filling its parent), for portraits and
/// previews. Counts as one user of the entry until released; does nothing for a skeleton whose data cannot be read.
/// </summary>
public class SkeletonGraphicVM : SpineSkeletonVM
{
    private readonly SkeletonGraphic _graphic;

    /// <param name="material">The material the skeleton is drawn with: its tint colours the skeleton (none: untinted).</param>
    public SkeletonGraphicVM(Transform? parent, SpineSkeletonEntry entry, Material? material = null)
        : base(parent, entry, "Skeleton Graphic " + entry?.Identifier)
    {
        Material = material;
        var rect = SkeletonGO.AddComponent<RectTransform>();
        rect.Stretch();
        _graphic = SkeletonGO.AddComponent<SkeletonGraphic>();
        _graphic.InitialSkinName = "default";
        _graphic.Loop = true;
        _graphic.RaycastTarget = false;
        _graphic.SkeletonDataAsset = entry!.SkeletonDataAsset;
        if (material != null)
        {
            _graphic.Color = material.Tint;
        }
    }

    /// <summary>The material given at creation, if any.</summary>
    public Material? Material { get; }

    /// <summary>The skeleton component, or none when the skeleton data could not be read.</summary>
    public SkeletonGraphic? SkeletonGraphic => _graphic.Valid ? _graphic : null;

    public string? CurrentAnimationName => _graphic.Valid ? _graphic.AnimationState?.GetCurrent(0)?.Animation.Name : null;

    public string? CurrentSkinName => _graphic.Valid ? _graphic.Skeleton?.Skin?.Name : null;

    /// <summary>Builds the skeleton now rather than at its first draw.</summary>
    public bool Instantiate() => _graphic.Initialize();

    /// <summary>Builds the skeleton's object now and answers whether the skeleton loaded.</summary>
    public bool InstanciateSkeleton() => Instantiate();

    /// <summary>Dresses the skeleton in the skin and plays the animation (looping); an empty animation keeps the current one.</summary>
    public void SetSkinAndAnimation(string skinName, string animationName)
    {
        if (!_graphic.Valid || string.IsNullOrEmpty(skinName))
        {
            return;
        }

        var data = _graphic.Skeleton!.Data;
        if (string.IsNullOrEmpty(animationName) || data.FindAnimation(animationName) == null)
        {
            // No such show-off animation: keep what plays, else "idle", else the skeleton's first animation.
            animationName = CurrentAnimationName ?? (data.FindAnimation("idle") != null ? "idle" : data.Animations.FirstOrDefault()?.Name ?? string.Empty);
        }

        if (animationName.Length == 0)
        {
            return;
        }

        _graphic.SetSkinAndAnimation(skinName, animationName);
        if (data.FindSkin(skinName) != null)
        {
            UseSkin(skinName);
        }
    }
}
