using Velmor.API.Element;
using Velmor.Item;
using Velmor.Rewards;

namespace Velmor.City;

/// <summary>
/// A loot-box content that gives one building: one active element carrying one of the box's building flags,
/// always one of it.
/// </summary>
public class BuildingComponentData : BaseComponentData
{
    public const string DESCRIPTION_KEY = "pop_boxes_info_button_tooltip_building";

    protected string[] _flags;

    public BuildingComponentData(LootBoxComponentConfigData config)
        : base(config)
    {
        _flags = config.BuildingFlags is { } flags ? [.. flags] : [];
        SetType(ItemType.Building);
    }

    public string[] Flags => _flags;

    public override int GetAmount() => 1;

    public override string GetLocalizedDescription() => DescribeWithChance(DESCRIPTION_KEY);
}
