using Velmor.API;
using Velmor.API.Element;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>One shape of one road style: its picture and its type.</summary>
public class Roads
{
    /// <summary>A road tile's shape, named after the sides where it joins a neighbour (north is +y, east +x).</summary>
    public enum RoadType
    {
        RoadDirection_WE = 0,
        RoadDirection_NS = 1,
        RoadDirection_NWES = 2,
        RoadDirection_NES = 3,
        RoadDirection_NWS = 4,
        RoadDirection_NWE = 5,
        RoadDirection_WES = 6,
        RoadDirection_NE = 7,
        RoadDirection_WS = 8,
        RoadDirection_ES = 9,
        RoadDirection_NW = 10,
        RoadDirection_S = 11,
        RoadDirection_W = 12,
        RoadDirection_N = 13,
        RoadDirection_E = 14,
        RoadDirection_Center = 15,
    }

    private readonly Sprite? _roadSprite;
    private readonly RoadType _roadType;

    public Roads(Sprite? sprite, RoadType type)
    {
        _roadSprite = sprite;
        _roadType = type;
    }

    public Sprite? GetRoadSprite() => _roadSprite;

    public RoadType GetRoadType() => _roadType;
}

/// <summary>A road style: a sheet of frames, frame k being the picture of the shape of value k.</summary>
public class RoadsData : GridElementBaseData
{
    protected List<Roads> _data = [];
    protected int _rows;
    protected int _colums;
    protected int _framesCount;
    protected float _pixelsPerUnit;
    protected bool _spritesLoaded;

    public int Rows => _rows;

    public int Columns => _colums;

    public int FramesCount => _framesCount;

    public override void LoadData(Elements element, APIEntities? entities, BalanceData balanceData)
    {
        base.LoadData(element, entities, balanceData);
        _data = [];
        _rows = (int)element.Spriterows;
        _colums = (int)element.Spritecolumns;
        _framesCount = (int)element.Framecount;
        _pixelsPerUnit = balanceData.PixelsPerUnitForGridElements;
    }

    /// <summary>The picture of a shape once the sheet is loaded; none before.</summary>
    public Sprite? GetRoadSprite(Roads.RoadType type) => _data.Find(r => r.GetRoadType() == type)?.GetRoadSprite();

    public override Sprite? GetSprite() => GetRoadSprite(Roads.RoadType.RoadDirection_WE);
}
