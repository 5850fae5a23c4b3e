using Velmor.API.Element;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.Tests.Data;

namespace Velmor.Tests.Data.Balance;

/// <summary>
/// A catalogue over a save of its own: game data version 1.0, the running events chosen by the test, pictures
/// from a fake asset database. Element records are made by the small builders below.
/// </summary>
internal sealed class CatalogueWorld : IDisposable
{
    private readonly GameServices.Scope services;

    public CatalogueWorld()
    {
        Engine = TestEngine.Start();
        Log = new LogCapture();
        services = GameServices.Swap(s => s with { InVersionRange = static v => v <= 1.0 });
        Catalogue = new BalanceData
        {
            AssetDatabase = new FakeAssets(),
            SaveSource = () => Save,
            EventActive = id => RunningEvents.Contains(id),
        };
    }

    public TestEngine Engine { get; }

    public LogCapture Log { get; }

    public BalanceData Catalogue { get; }

    public ProfileData Save { get; } = new() { Stats = { PlayerLevel = 5 } };

    public HashSet<int> RunningEvents { get; } = [];

    public static Elements Element(int id, BalanceData.ElementType type, int eventId = 0, double version = 0, params string[] flags) => new()
    {
        Id = id,
        Elemtype = (long)type,
        Eventid = eventId,
        Mingameversion = version,
        Flags = flags.Length == 0 ? null : [.. flags],
        Name = "element " + id,
        Bodywidth = 100,
        Bodyheight = 100,
        Collisionpoint0X = 0,
        Collisionpoint0Y = 10,
        Collisionpoint1X = 10,
        Collisionpoint1Y = 0,
        Collisionpoint2X = 0,
        Collisionpoint2Y = -10,
        Collisionpoint3X = -10,
        Collisionpoint3Y = 0,
        Collisionpointcount = 4,
        Levelrequired = 1,
    };

    public static Elements Supplier(int id, int itemId, int level = 1, int eventId = 0)
    {
        var element = Element(id, BalanceData.ElementType.Production, eventId);
        element.Produceditemid = itemId;
        element.Produceditemqty = 1;
        element.Levelrequired = level;
        return element;
    }

    public static Elements Box(int id, int boxType)
    {
        var element = Element(id, BalanceData.ElementType.LootBox);
        element.LootBoxConfigData = new LootBoxConfigData { LootBoxType = boxType, Chance = 10 };
        return element;
    }

    public void Dispose()
    {
        services.Dispose();
        Log.Dispose();
        Engine.Dispose();
    }

    private sealed class FakeAssets : IMatch3ElementAssets
    {
        public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit) => () => null;

        public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => () => null;

        public bool IsElementInVersion(Elements element) => Velmor.Assets.AssetDatabase.IsElementInVersion(element);

        public bool IsElementDeprecated(Elements element) => Velmor.Assets.AssetDatabase.IsElementDeprecated(element);
    }
}
