using Velmor.Engine;
using Velmor.Engine.Skeletons;

namespace Velmor.Assets;

/// <summary>What a skeleton is loaded for: the world (map objects) or the interface.</summary>
public enum SkeletonType
{
    Plain = 0,
    UI = 1,
}

/// <summary>
/// One loaded skeleton: the skeleton data shared by every skeleton object made from it, and how many objects
/// show it. An entry without data (the default constructor) stands for a skeleton that is not loaded.
/// </summary>
public class SpineSkeletonEntry
{
    private int _usage;

    public SpineSkeletonEntry()
    {
    }

    public SpineSkeletonEntry(string identifier, SkeletonDataAsset? asset, SkeletonType type = SkeletonType.Plain)
    {
        Identifier = identifier;
        DataAsset = asset;
        Type = type;
    }

    /// <summary>The skeleton file's name without ".json".</summary>
    public string Identifier { get; } = string.Empty;

    public SkeletonType Type { get; }

    /// <summary>The shared data the skeleton objects are built from; none for an entry that is not loaded.</summary>
    public SkeletonDataAsset? DataAsset { get; }

    /// <summary>How many skeleton objects show this entry.</summary>
    public int Usage => _usage;

    /// <summary>The skeleton data, or null when the files cannot be read (logged once by the data asset).</summary>
    public SkeletonData? GetSkeletonData() => DataAsset?.GetSkeletonData();

    public void IncreaseUsage() => _usage++;

    public void DecreaseUsage()
    {
        if (_usage == 0)
        {
            PlatformLog.Warning("Skeleton entry '" + Identifier + "' released more often than it was used");
            return;
        }

        _usage--;
    }
}
