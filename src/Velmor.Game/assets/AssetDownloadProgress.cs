namespace Velmor.Assets;

/// <summary>
/// A named download progress from 0 to 1, made of sub-progresses ("Images", "Spine", "Assets" for the asset
/// start-up) that the loading screen shows; with sub-progresses the whole is their mean.
/// </summary>
public sealed class AssetDownloadProgress
{
    public const string IMAGES = "Images";
    public const string SPINE = "Spine";
    public const string ASSETS = "Assets";

    private readonly List<AssetDownloadProgress> subProgresses = new();
    private float progress;

    public AssetDownloadProgress(string name) => Name = name ?? string.Empty;

    public string Name { get; }

    public IReadOnlyList<AssetDownloadProgress> SubProgresses => subProgresses;

    /// <summary>0 to 1: its own value, or the mean of its sub-progresses.</summary>
    public float Progress => subProgresses.Count == 0 ? progress : subProgresses.Average(static s => s.Progress);

    /// <summary>The asset start-up's progress with its three parts.</summary>
    public static AssetDownloadProgress CreateAssetsProgress()
    {
        var whole = new AssetDownloadProgress("Downloads");
        whole.AddSubProgress(IMAGES);
        whole.AddSubProgress(SPINE);
        whole.AddSubProgress(ASSETS);
        return whole;
    }

    public AssetDownloadProgress AddSubProgress(string name)
    {
        var existing = GetSubProgress(name);
        if (existing != null)
        {
            return existing;
        }

        var sub = new AssetDownloadProgress(name);
        subProgresses.Add(sub);
        return sub;
    }

    public AssetDownloadProgress? GetSubProgress(string name) => subProgresses.Find(s => s.Name == name);

    /// <summary>Sets its own value, clamped to 0..1 (a value that is not a number counts as 0).</summary>
    public void SetProgress(float value) => progress = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);

    public override string ToString() => $"{Name} {Progress:P0}";
}
