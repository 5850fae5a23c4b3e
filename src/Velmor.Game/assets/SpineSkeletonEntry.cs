using Velmor.Engine;
using Velmor.Engine.Skeletons;

namespace Velmor.Assets;

/// <summary>
/// One loaded skeleton: the skeleton data every skeleton object made from it shares, and how many objects show it
/// now. The asset database hands these out; an entry nobody shows may free its textures.
/// </summary>
public class SpineSkeletonEntry
{
    public SpineSkeletonEntry()
    {
    }

    public SpineSkeletonEntry(string identifier, SkeletonDataAsset? skeletonDataAsset, SkeletonType type = SkeletonType.Plain)
    {
        Identifier = identifier;
        SkeletonDataAsset = skeletonDataAsset;
        Type = type;
    }

    /// <summary>What the skeleton is loaded for: map objects or the interface.</summary>
    public SkeletonType Type { get; }

    /// <summary>The skeleton data, or null when the files cannot be read (logged once by the data asset).</summary>
    public SkeletonData? GetSkeletonData() => SkeletonDataAsset?.GetSkeletonData();

    /// <summary>The skeleton file name without ".json".</summary>
    public string Identifier { get; } = string.Empty;

    public SkeletonDataAsset? SkeletonDataAsset { get; }

    /// <summary>The number of skeleton objects showing this entry.</summary>
    public int UsageCount { get; private set; }

    public void IncreaseUsage() => UsageCount++;

    /// <summary>One object fewer shows the entry; never below 0 (logged).</summary>
    public void DecreaseUsage()
    {
        if (UsageCount <= 0)
        {
            PlatformLog.Warning($"SpineSkeletonEntry '{Identifier}': usage released more often than taken");
            return;
        }

        UsageCount--;
    }
}
