namespace Velmor.API;

/// <summary>The analytics files of the store: the testers' preset accounts.</summary>
public sealed partial class APIEntities
{
    /// <summary>The preset test accounts of "preset_accounts.json" (plain text, no checksum header); absent until loaded.</summary>
    public PresetAccount[]? PresetAccounts { get; set; }

    partial void RegisterAnalyticsLoads() => SetAreaLoad(LocalApi.PresetAccounts, () =>
        EntityFileLoad.Create(LocalApi.PresetAccounts, ReadJSONFile, PresetAccount.FromJson, r => PresetAccounts = r));
}
