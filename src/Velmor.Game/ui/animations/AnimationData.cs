using System.Numerics;
using Velmor.API.Element;
using Velmor.Assets;
using Velmor.Core;

namespace Velmor.UI;

/// <summary>A catalogue animation, found by its element id.</summary>
public class AnimationData
{
    public int ElementId;
}

/// <summary>
/// A catalogue animation played on a skeleton: the animation's name, where it is drawn, and the skeleton file it
/// lives in (none when it uses the character's own skeleton file).
/// </summary>
public class SpineAnimationData : AnimationData
{
    public string AnimationName = string.Empty;

    public Vector2 AnimationOffset;

    public bool AboveBuilding;

    public SkeletonFile? SkeletonFile;

    /// <summary>The loaded entry of the animation's skeleton file; none (logged) when it has no file.</summary>
    public SpineSkeletonEntry? GetSkeletonEntry()
    {
        if (SkeletonFile == null || string.IsNullOrEmpty(SkeletonFile.Identifier))
        {
            Logger.LogError("Error loading spine - SpineAnimationData does not have skeleton files, element id [" + ElementId + "]");
            return null;
        }

        return SpineSkeletonLoader.Shared.LoadSkeleton(SkeletonFile, SkeletonType.Plain);
    }
}
