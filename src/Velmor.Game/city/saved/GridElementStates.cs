using System.Globalization;
using System.Text.Json.Serialization;
using Velmor.Core;
using Velmor.Data;
using Velmor.SDK;

namespace Velmor.City;

/// <summary>Who made an element or road; each mode but UNAVAILABLE numbers its ids apart.</summary>
public enum ModeType
{
    UNAVAILABLE = -1,
    GD = 1,
    USR = 9,
}

/// <summary>Where a placed element is in its life.</summary>
public enum ActionType
{
    New = -1,
    Idle = 0,
    Constructing = 1,
    ConstructionReady = 2,
    Producing = 3,
    ProductionReady = 4,
    Broken = 5,
    Repairing = 6,
    Unveiling = 7,
}

/// <summary>A saved record that a map object is drawn from.</summary>
public interface IDataBound
{
    IVisualizable? GetData();

    int GetTimedActionOriginId();
}

/// <summary>The instance id and cell every saved map record has.</summary>
public class BaseGridElementState
{
    public string InstanceId = string.Empty;

    public int CellPositionX;

    public int CellPositionY;
}

/// <summary>
/// Draws, reads and gives back instance ids ("USR_12_": mode, number, suffix). Numbers are counted per mode
/// and per kind of record; a number given back is handed out again before new ones, except while the
/// designer records a map patch, where a number is never used twice.
/// </summary>
public abstract class RecyclableBaseGridElementState : BaseGridElementState
{
    public const char INSTANCE_ID_SEPARATOR = '_';

    [JsonIgnore]
    protected bool _released;

    /// <summary>Per mode, the next number never handed out, for this kind of record.</summary>
    public abstract Dictionary<ModeType, int> GetFreeIdCollection();

    /// <summary>Per mode, the numbers given back and waiting for reuse, for this kind of record.</summary>
    public abstract Dictionary<ModeType, List<int>> GetUnusedFreeIdCollection();

    protected void SetInstanceId(ModeType mode, string suffix)
    {
        var number = GetFreeId(mode);
        if (mode == ModeType.UNAVAILABLE)
        {
            mode = ModeType.USR;
        }

        InstanceId = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}{3}{4}", mode, INSTANCE_ID_SEPARATOR, number, INSTANCE_ID_SEPARATOR, suffix);
    }

    protected int GetFreeId(ModeType mode)
    {
        if (mode == ModeType.UNAVAILABLE)
        {
            Velmor.SDK.Logger.LogError("To get a free id with type ModeType.UNAVAILABLE is not allowed - type is changed to ModeType.USR");
            mode = ModeType.USR;
        }

        var unused = GetUnusedFreeIdCollection();
        if (unused.TryGetValue(mode, out var list) && list.Count > 0)
        {
            var reused = list[^1];
            list.RemoveAt(list.Count - 1);
            return reused;
        }

        var next = GetFreeIdCollection();
        next.TryGetValue(mode, out var number);
        next[mode] = number + 1;
        return number;
    }

    /// <summary>Takes the given id and raises its mode's next number past it; the unused lists stay as they are.</summary>
    public void SetInstanceId(string instanceId)
    {
        InstanceId = instanceId;
        if (GetInstanceIdSplited(out var mode, out var number))
        {
            var next = GetFreeIdCollection();
            next.TryGetValue(mode, out var current);
            if (current < number + 1)
            {
                next[mode] = number + 1;
            }
        }
    }

    public bool GetInstanceIdSplited(out ModeType mode, out int number) => TrySplit(InstanceId, out mode, out number);

    /// <summary>Gives the number back for reuse (not in map-patch mode); a state gives its number back once.</summary>
    public void ReleaseInstanceId()
    {
        if (_released)
        {
            return;
        }

        if (!VelmorSDK.MapPatchMode && TrySplit(InstanceId, out var mode, out var number))
        {
            var unused = GetUnusedFreeIdCollection();
            if (!unused.TryGetValue(mode, out var list))
            {
                list = [];
                unused[mode] = list;
            }

            list.Add(number);
        }

        _released = true;
    }

    /// <summary>Reads "MODE_n_...": part 0 a mode name (any case), part 1 a decimal number.</summary>
    public static bool TrySplit(string? instanceId, out ModeType mode, out int number)
    {
        mode = ModeType.UNAVAILABLE;
        number = -1;
        if (string.IsNullOrEmpty(instanceId))
        {
            return false;
        }

        var parts = instanceId.Split(INSTANCE_ID_SEPARATOR);
        if (parts.Length < 2
            || !TryParseMode(parts[0], out var parsedMode)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var parsedNumber))
        {
            return false;
        }

        mode = parsedMode;
        number = parsedNumber;
        return true;
    }

    /// <summary>A mode named by its text (case ignored); numbers and UNAVAILABLE name no mode.</summary>
    public static bool TryParseMode(string text, out ModeType mode)
    {
        mode = ModeType.UNAVAILABLE;
        if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-')
        {
            return false;
        }

        return Enum.TryParse(text, ignoreCase: true, out mode) && mode != ModeType.UNAVAILABLE;
    }

    /// <summary>The profile's city, where the numbering tables of every state live.</summary>
    protected static global::City CurrentCity => Profile.Instance!.Data.City;
}

/// <summary>The saved state of one placed element.</summary>
public class GridElementState : RecyclableBaseGridElementState, IDataBound
{
    public int ElementId;

    [JsonIgnore]
    private int _timedActionOriginId;

    [JsonIgnore]
    private bool _timedActionOriginKnown;

    public ActionType CurrentAction = ActionType.New;

    public int ProductionActionId;

    public int ConstructionActionId;

    public int BreakingActionId;

    public bool Rotated;

    public bool NotifyConstruction = true;

    public GalleryTabType StorageMarketCategory = GalleryTabType.Storage;

    public GridElementState()
    {
    }

    public GridElementState(int id, ModeType mode)
    {
        ElementId = id;
        SetInstanceId(mode, string.Empty);
    }

    public GridElementState(int id, string instanceId)
    {
        ElementId = id;
        SetInstanceId(instanceId);
    }

    /// <summary>
    /// The origin of this element's timers: (mode + 10 × number) × 1000, with mode 1 when the id names no
    /// mode and 0 for an id without a number part. Written into the save; a saved value is ignored when the
    /// save is read (the setter takes nothing), so the origin always follows the instance id.
    /// </summary>
    public int TimedActionOriginId
    {
        get
        {
            if (!_timedActionOriginKnown)
            {
                _timedActionOriginId = OriginFor(InstanceId);
                _timedActionOriginKnown = true;
            }

            return _timedActionOriginId;
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The saved copy is ignored on purpose.")]
        set
        {
        }
    }

    public static int OriginFor(string? instanceId)
    {
        var parts = (instanceId ?? string.Empty).Split(INSTANCE_ID_SEPARATOR);
        if (parts.Length < 2)
        {
            return 0;
        }

        var modeValue = TryParseMode(parts[0], out var mode) ? (int)mode : 1;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            global::Logger.LogError($"Instance id '{instanceId}' has no number - its timers use origin 0");
            return 0;
        }

        return (modeValue + (number * 10)) * 1000;
    }

    public override Dictionary<ModeType, int> GetFreeIdCollection() => CurrentCity.GENextFreeId;

    public override Dictionary<ModeType, List<int>> GetUnusedFreeIdCollection() => CurrentCity.UnusedGEFreeId;

    public IVisualizable? GetData() => BalanceManager.Instance?.Data?.GetGridElement(ElementId);

    public int GetTimedActionOriginId() => TimedActionOriginId;

    /// <summary>Copies what an element changes about itself; never the ids or the break timer.</summary>
    public void UpdateState(GridElementState values)
    {
        CellPositionX = values.CellPositionX;
        CellPositionY = values.CellPositionY;
        CurrentAction = values.CurrentAction;
        ProductionActionId = values.ProductionActionId;
        ConstructionActionId = values.ConstructionActionId;
        Rotated = values.Rotated;
        NotifyConstruction = values.NotifyConstruction;
        StorageMarketCategory = values.StorageMarketCategory;
    }
}

/// <summary>The saved state of one road cell.</summary>
public class RoadElementState : RecyclableBaseGridElementState
{
    public Roads.RoadType RoadType;

    public int RoadElementID;

    public RoadElementState()
    {
    }

    public RoadElementState(RoadElementState other, ModeType mode)
    {
        CopyFrom(other);
        SetInstanceId(mode, string.Empty);
    }

    public RoadElementState(Roads.RoadType type, ModeType mode, int elementId)
    {
        RoadType = type;
        RoadElementID = elementId;
        SetInstanceId(mode, string.Empty);
    }

    public override Dictionary<ModeType, int> GetFreeIdCollection() => CurrentCity.RENextFreeId;

    public override Dictionary<ModeType, List<int>> GetUnusedFreeIdCollection() => CurrentCity.UnusedREFreeId;

    public void UpdateState(RoadElementState other, ModeType mode) => CopyFrom(other);

    private void CopyFrom(RoadElementState other)
    {
        RoadElementID = other.RoadElementID;
        CellPositionX = other.CellPositionX;
        CellPositionY = other.CellPositionY;
        RoadType = other.RoadType;
    }
}
