using Velmor.Engine;
using Velmor.Engine.Skeletons;

namespace Velmor.Assets;

/// <summary>
/// One loaded skeleton: the skeleton data every skeleton object made from it shares, how many objects show it now,
/// and how many show each of its skins. The textures (atlas pages) of skins nobody shows are let go, and all of them
/// once nobody shows the skeleton (<see cref="CheckUsage"/>); they are read again when a skin is shown again.
/// </summary>
public class SpineSkeletonEntry
{
    private readonly Dictionary<string, int> _skinUsage = new(StringComparer.Ordinal);
    private readonly Func<string, Texture2D?>? _pageLoader;
    private readonly HashSet<AtlasPage> _released = new(ReferenceEqualityComparer.Instance);

    public SpineSkeletonEntry()
    {
    }

    /// <param name="pageLoader">Reads an atlas page again by its file name after it was let go (none: pages stay loaded).</param>
    public SpineSkeletonEntry(string identifier, SkeletonDataAsset? skeletonDataAsset, SkeletonType type = SkeletonType.Plain, Func<string, Texture2D?>? pageLoader = null)
    {
        Identifier = identifier;
        SkeletonDataAsset = skeletonDataAsset;
        Type = type;
        _pageLoader = pageLoader;
    }

    /// <summary>What the skeleton is loaded for: map objects or the interface.</summary>
    public SkeletonType Type { get; }

    /// <summary>The skeleton data, or null when the files cannot be read (logged once by the data asset).</summary>
    public SkeletonData? GetSkeletonData() => SkeletonDataAsset?.GetSkeletonData();

    /// <summary>The skeleton data (null when the files cannot be read).</summary>
    public SkeletonData? Skeleton => GetSkeletonData();

    /// <summary>True when the skeleton was read from the downloaded files (else from the packaged resources or code).</summary>
    public bool IsDownloaded { get; init; }

    /// <summary>The skeleton file name without ".json".</summary>
    public string Identifier { get; } = string.Empty;

    public SkeletonDataAsset? SkeletonDataAsset { get; }

    /// <summary>The number of skeleton objects showing this entry.</summary>
    public int UsageCount { get; private set; }

    /// <summary>The atlas pages let go now (their texture is read again when needed).</summary>
    public int ReleasedPageCount => _released.Count;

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

    /// <summary>How many objects show the skin now.</summary>
    public int GetSkinUsage(string skinName) => _skinUsage.TryGetValue(skinName, out var count) ? count : 0;

    /// <summary>One object more shows the skin: its pages are read again if they were let go.</summary>
    public void IncreaseSkinUsage(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName))
        {
            return;
        }

        _skinUsage[skinName] = GetSkinUsage(skinName) + 1;
        if (_released.Count > 0 && GetSkeletonData() is { } data)
        {
            foreach (var page in PagesOf(data, skinName))
            {
                Reload(page);
            }
        }
    }

    /// <summary>One object fewer shows the skin; when nobody shows it, the pages only it used are let go.</summary>
    public void DecreaseSkinUsage(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName))
        {
            return;
        }

        var count = GetSkinUsage(skinName);
        if (count <= 0)
        {
            PlatformLog.Warning($"SpineSkeletonEntry '{Identifier}': skin '{skinName}' released more often than taken");
            return;
        }

        if (count == 1)
        {
            _skinUsage.Remove(skinName);
            ReleaseUnusedPages();
        }
        else
        {
            _skinUsage[skinName] = count - 1;
        }
    }

    /// <summary>When nobody shows the skeleton any more, lets every page go; answers whether it did.</summary>
    public bool CheckUsage()
    {
        if (UsageCount > 0 || SkeletonDataAsset?.Atlas == null)
        {
            return false;
        }

        _skinUsage.Clear();
        ReleaseUnusedPages();
        return true;
    }

    // The pages that no skin in use needs (the default skin counts as in use while any skin is shown).
    private void ReleaseUnusedPages()
    {
        if (_pageLoader == null || SkeletonDataAsset?.Atlas is not { } atlas || GetSkeletonData() is not { } data)
        {
            return;
        }

        var needed = new HashSet<AtlasPage>(ReferenceEqualityComparer.Instance);
        foreach (var skin in _skinUsage.Keys)
        {
            needed.UnionWith(PagesOf(data, skin));
        }

        foreach (var page in atlas.Pages)
        {
            if (page.Texture != null && !needed.Contains(page))
            {
                page.Texture = null;
                _released.Add(page);
            }
        }
    }

    private void Reload(AtlasPage page)
    {
        if (_released.Remove(page) && _pageLoader != null)
        {
            page.Texture = _pageLoader(page.Name);
        }
    }

    private static IEnumerable<AtlasPage> PagesOf(SkeletonData data, string skinName)
    {
        var skins = new List<Skin>();
        if (data.FindSkin(skinName) is { } skin)
        {
            skins.Add(skin);
        }

        if (data.DefaultSkin is { } fallback && !ReferenceEquals(fallback, skins.FirstOrDefault()))
        {
            skins.Add(fallback);
        }

        return skins.SelectMany(s => s.Attachments).Select(a => a.Attachment.Region?.Page).OfType<AtlasPage>().Distinct();
    }
}
