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

    public const string ROAD_PICTURES_FOLDER = "City/Roads/";

    /// <summary>A complete sheet: one frame per shape.</summary>
    public const int SHAPE_COUNT = 16;

    public bool SpritesLoaded => _spritesLoaded;

    /// <summary>The picture of a shape, loading the sheet first when it is not loaded; none for a shape the sheet lacks.</summary>
    public Sprite? GetRoadSprite(Roads.RoadType type)
    {
        if (!_spritesLoaded)
        {
            TryLoadSpriteSheet(_rows, _colums, _framesCount, _pixelsPerUnit);
        }

        return _data.Find(r => r.GetRoadType() == type)?.GetRoadSprite();
    }

    public override Sprite? GetSprite() => GetRoadSprite(Roads.RoadType.RoadDirection_WE);

    /// <summary>
    /// Cuts the style's picture into its frames, frame k being the shape of value k. A missing picture, or one
    /// with fewer frames than the sixteen shapes, logs the element id and leaves the sheet unloaded, so the next
    /// request tries again; the frames that did load are shown meanwhile.
    /// </summary>
    public void TryLoadSpriteSheet(int rows, int colums, int framesCount, float pixelsPerUnits)
    {
        var loader = new Velmor.Assets.ResourceSpriteLoader(ROAD_PICTURES_FOLDER + ElementId.ToString(System.Globalization.CultureInfo.InvariantCulture), pixelsPerUnits, new System.Numerics.Vector2(0.5f, 0.5f));
        var frames = Velmor.Engine.Resources.Exists<Velmor.Engine.Texture2D>(loader.Path) ? loader.LoadSheet(rows, colums, framesCount) : [];
        _data = [];
        for (var k = 0; k < frames.Length && k < SHAPE_COUNT; k++)
        {
            _data.Add(new Roads(frames[k], (Roads.RoadType)k));
        }

        _spritesLoaded = frames.Length >= SHAPE_COUNT;
        if (!_spritesLoaded)
        {
            Logger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error loading Sprite Sheet of Road element id {0}", ElementId));
        }
    }
}
