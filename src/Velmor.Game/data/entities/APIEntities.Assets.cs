using System.Collections;
using Velmor.Assets;

namespace Velmor.API;

/// <summary>The asset lists of the store: the skeletal-animation files the server holds.</summary>
public sealed partial class APIEntities
{
    /// <summary>The parsed "spineResourceLoader.json"; absent until loaded.</summary>
    public SpineResourceLoader? SpineResourceLoader { get; set; }

    /// <summary>"spineResourceLoader.json" as plain text; a missing file gives a loader without resources.</summary>
    public IEnumerator LoadSpineResourceFile() =>
        LoadJSON(ReadJSONFile, LocalApi.SPINE_RESOURCE_LOADER, SpineResourceLoader.FromJson, loader => SpineResourceLoader = loader);
}
