using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Localization;
using Velmor.API.Serialization;

namespace Velmor.API.Element;

/// <summary>
/// One entry of the server's element catalogue ("elementinfos_" + language + ".json"): a building, road,
/// decoration, item, character, skin, skin card, loot box, match-3 booster or power-up, infinite-lives pass or
/// animation. Plain data; the catalogue builds the game's definitions from it.
/// </summary>
[GameDataRecord]
public sealed class Elements
{
    public const int DEFAULT_ID = 0;
    public const int DEFAULT_TYPE = -1;
    public const int DEFAULT_AMOUNT = 0;
    public const int DEFAULT_TIME = 0;
    public const int DEFAULT_COORDINATE = 0;
    public const double DEFAULT_VERSION = 0.0;
    public const int DEFAULT_BOOL = 0;
    public const int DEFAULT_LEVEL = 1;
    public const int DEFAULT_DURATION = 900;
    public const int DEFAULT_CURRENCYTYPE = 0;
    public const float DEFAULT_ITEM_SCALE = 1.0f;

    /// <summary>A JSON array of elements; absent for an empty text.</summary>
    public static List<Elements>? FromJson(string json) => RecordJson.ParseList<Elements>(json, Converter.Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static List<Elements>? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.ParseList<Elements>(utf8, Converter.Settings);

    [JsonPropertyName("animationid2")]
    public long Animationid2 { get; set; }

    /// <summary>Touch polygon, point 1.</summary>
    [JsonPropertyName("collisionpoint1x")]
    public long Collisionpoint1X { get; set; }

    /// <summary>Frame count (roads).</summary>
    [JsonPropertyName("framecount")]
    public long Framecount { get; set; }

    /// <summary>Body anchor, horizontal.</summary>
    [JsonPropertyName("bodyanchorx")]
    public long Bodyanchorx { get; set; }

    [JsonPropertyName("bodyshape")]
    public long Bodyshape { get; set; }

    /// <summary>Animations of the element (id and name).</summary>
    [JsonPropertyName("anims")]
    public List<Anim>? Anims { get; set; }

    /// <summary>Item a supplier building produces.</summary>
    [JsonPropertyName("produceditemid")]
    public int Produceditemid { get; set; }

    [JsonConverter(typeof(ParseStringConverter))]
    [JsonPropertyName("productionbonus")]
    public long Productionbonus { get; set; }

    /// <summary>Touch polygon, point 1.</summary>
    [JsonPropertyName("collisionpoint1y")]
    public long Collisionpoint1Y { get; set; }

    /// <summary>Body size, vertical.</summary>
    [JsonPropertyName("bodyheight")]
    public long Bodyheight { get; set; }

    /// <summary>Live event the element belongs to.</summary>
    [JsonPropertyName("eventid")]
    public long Eventid { get; set; }

    /// <summary>Production time of a building.</summary>
    [JsonPropertyName("productionrate")]
    public long Productionrate { get; set; }

    /// <summary>Touch polygon, point 2.</summary>
    [JsonPropertyName("collisionpoint2x")]
    public long Collisionpoint2X { get; set; }

    /// <summary>Picture columns (roads).</summary>
    [JsonPropertyName("spritecolumns")]
    public long Spritecolumns { get; set; }

    [JsonPropertyName("stillframetextureid")]
    public long Stillframetextureid { get; set; }

    /// <summary>Minimum game version of the element.</summary>
    [JsonPropertyName("mingameversion")]
    public double Mingameversion { get; set; }

    /// <summary>Body anchor, vertical.</summary>
    [JsonPropertyName("bodyanchory")]
    public long Bodyanchory { get; set; }

    /// <summary>Touch polygon, point 2.</summary>
    [JsonPropertyName("collisionpoint2y")]
    public long Collisionpoint2Y { get; set; }

    /// <summary>Other images of a character (name to numbers).</summary>
    [JsonPropertyName("otherImages")]
    public Dictionary<string, List<int>>? OtherImages { get; set; }

    [JsonPropertyName("prevlevelid")]
    public long Prevlevelid { get; set; }

    [JsonPropertyName("game")]
    public long Game { get; set; }

    /// <summary>Frame height of the element's picture.</summary>
    [JsonPropertyName("frameheight")]
    public long Frameheight { get; set; }

    /// <summary>Touch polygon, point 3.</summary>
    [JsonPropertyName("collisionpoint3x")]
    public long Collisionpoint3X { get; set; }

    [JsonPropertyName("producedeventcurrency")]
    public long Producedeventcurrency { get; set; }

    [JsonPropertyName("nextlevelid")]
    public long Nextlevelid { get; set; }

    /// <summary>Touch polygon, point 3.</summary>
    [JsonPropertyName("collisionpoint3y")]
    public long Collisionpoint3Y { get; set; }

    [JsonPropertyName("recipeprice")]
    public long Recipeprice { get; set; }

    /// <summary>Quantity of that item.</summary>
    [JsonPropertyName("produceditemqty")]
    public int Produceditemqty { get; set; }

    [JsonPropertyName("startingframe")]
    public long Startingframe { get; set; }

    [JsonPropertyName("buildzoneradius")]
    public long Buildzoneradius { get; set; }

    [JsonPropertyName("animationid")]
    public long Animationid { get; set; }

    [JsonPropertyName("treelimit")]
    public long Treelimit { get; set; }

    [JsonPropertyName("bundleresizepolicy")]
    public long Bundleresizepolicy { get; set; }

    [JsonPropertyName("collisionpointcount")]
    public long Collisionpointcount { get; set; }

    [JsonPropertyName("numanims")]
    public long Numanims { get; set; }

    /// <summary>Price amount.</summary>
    [JsonPropertyName("price")]
    public int Price { get; set; }

    /// <summary>Currency amount a building produces.</summary>
    [JsonPropertyName("producedcurrency")]
    public int Producedcurrency { get; set; }

    [JsonPropertyName("productionwater")]
    public long Productionwater { get; set; }

    /// <summary>Version of the element's texture files.</summary>
    [JsonPropertyName("textureversion")]
    public int TextureVersion { get; set; }

    [JsonPropertyName("prodcapacity")]
    public long Prodcapacity { get; set; }

    [JsonPropertyName("buildzoneheight")]
    public long Buildzoneheight { get; set; }

    [JsonPropertyName("publishdate")]
    public long Publishdate { get; set; }

    [JsonPropertyName("bodytype")]
    public long Bodytype { get; set; } = -1;

    /// <summary>Body size, horizontal.</summary>
    [JsonPropertyName("bodywidth")]
    public long Bodywidth { get; set; }

    /// <summary>Internal name.</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    [JsonPropertyName("waterneeded")]
    public long Waterneeded { get; set; }

    /// <summary>Build time of a building; crafting time of an item.</summary>
    [JsonPropertyName("constructiontime")]
    public long Constructiontime { get; set; }

    /// <summary>Experience a building produces.</summary>
    [JsonPropertyName("producedxp")]
    public int Producedxp { get; set; }

    /// <summary>An object whose content is ignored (the record has no members).</summary>
    [JsonPropertyName("thumbnailrect")]
    public Thumbnailrect? Thumbnailrect { get; set; }

    /// <summary>Element type.</summary>
    [JsonPropertyName("elemtype")]
    public long Elemtype { get; set; } = -1;

    /// <summary>Display name; readers take the current language's text, else the English text.</summary>
    [JsonPropertyName("names")]
    public LanguageEntry? LocalizedName { get; set; }

    [JsonPropertyName("buildzoneoffsetx")]
    public long Buildzoneoffsetx { get; set; }

    [JsonPropertyName("buildzoneoffsety")]
    public long Buildzoneoffsety { get; set; }

    [JsonPropertyName("buildzonewidth")]
    public long Buildzonewidth { get; set; }

    /// <summary>Animation offset, horizontal.</summary>
    [JsonPropertyName("animationoffsetx")]
    public long Animationoffsetx { get; set; }

    [JsonPropertyName("animationoffsety")]
    public long Animationoffsety { get; set; }

    /// <summary>Animation drawn above the building.</summary>
    [JsonPropertyName("animationabovebuilding")]
    public bool AnimationAboveBuilding { get; set; } = true;

    /// <summary>Above 0 allows several instances on the map.</summary>
    [JsonPropertyName("allowmultipleinstances")]
    public long Allowmultipleinstances { get; set; }

    /// <summary>Rarity of an item.</summary>
    [JsonPropertyName("itemrarity")]
    public long Itemrarity { get; set; } = -1;

    /// <summary>Gallery tab of a grid element; 0 = not sold in the gallery.</summary>
    [JsonPropertyName("category")]
    public int Category { get; set; }

    [JsonPropertyName("npcrequired")]
    public long Npcrequired { get; set; }

    /// <summary>Skeletal-animation files of the element; the first one is used.</summary>
    [JsonPropertyName("skeleton_files")]
    public List<SkeletonFile>? SkeletonFiles { get; set; }

    /// <summary>Picture rows (roads).</summary>
    [JsonPropertyName("spriterows")]
    public long Spriterows { get; set; }

    [JsonPropertyName("bodyradius")]
    public long Bodyradius { get; set; }

    [JsonPropertyName("elementlevel")]
    public long Elementlevel { get; set; } = 1;

    /// <summary>Player level needed to buy or use the element.</summary>
    [JsonPropertyName("levelrequired")]
    public int Levelrequired { get; set; } = 1;

    /// <summary>Length of an infinite-lives element.</summary>
    [JsonPropertyName("duration")]
    public int Duration { get; set; } = 900;

    [JsonPropertyName("version")]
    public long Version { get; set; }

    /// <summary>Currency of "price": 0 soft, 1 hard; grid elements read every other value as the event currency.</summary>
    [JsonPropertyName("unit")]
    public int Unit { get; set; }

    [JsonPropertyName("eventprice")]
    public long Eventprice { get; set; }

    /// <summary>Animation shown while under construction.</summary>
    [JsonPropertyName("buildanimation")]
    public long Buildwipanimation { get; set; }

    /// <summary>Animation shown when construction ends.</summary>
    [JsonPropertyName("buildfinishedanimation")]
    public long Buildfinishedanimation { get; set; }

    /// <summary>Touch polygon, point 0.</summary>
    [JsonPropertyName("collisionpoint0x")]
    public long Collisionpoint0X { get; set; }

    /// <summary>Frame width of the element's picture.</summary>
    [JsonPropertyName("framewidth")]
    public long Framewidth { get; set; }

    /// <summary>Touch polygon, point 0.</summary>
    [JsonPropertyName("collisionpoint0y")]
    public long Collisionpoint0Y { get; set; }

    [JsonPropertyName("npcowner")]
    public long Npcowner { get; set; }

    /// <summary>Currency type number of "producedcurrency".</summary>
    [JsonPropertyName("producedcurrencyunits")]
    public int Producedcurrencyunits { get; set; }

    /// <summary>Texture shown while under construction.</summary>
    [JsonPropertyName("buildtexture")]
    public long Buildtexture { get; set; }

    /// <summary>Description text, used as tooltip when the element carries the description-tooltip flag.</summary>
    [JsonPropertyName("infos")]
    public LanguageEntry? ElementInfos { get; set; }

    [JsonPropertyName("orig")]
    public string Orig { get; set; } = string.Empty;

    /// <summary>Element id, the key of the element catalogue.</summary>
    [JsonPropertyName("id")]
    public int Id { get; set; }

    /// <summary>Flag texts of the element, tested against the <see cref="Flags"/> record.</summary>
    [JsonPropertyName("flags")]
    public List<string>? Flags { get; set; }

    [JsonPropertyName("resource_files")]
    public string ResourceFiles { get; set; } = string.Empty;

    /// <summary>Character swap of the element (number or text).</summary>
    [JsonPropertyName("character_swap")]
    public CharacterSwap? CharacterSwap { get; set; }

    /// <summary>Character slots of the element (list of slots or text).</summary>
    [JsonPropertyName("character_slots")]
    public CharacterSlots? CharacterSlots { get; set; }

    /// <summary>Character to unlock.</summary>
    [JsonPropertyName("npctounlock")]
    public int Npctounlock { get; set; }

    /// <summary>Extra population of a building; building definitions read its integer form.</summary>
    [JsonPropertyName("npc_amount")]
    public CharacterSwap? NpcAmount { get; set; }

    /// <summary>Offset of the resource marker in pixels; readers divide it by the grid cell size in pixels and take the ceiling.</summary>
    [JsonPropertyName("notifoffsety")]
    public long Notifoffsety { get; set; }

    /// <summary>Offset of the resource marker in pixels; readers divide it by the grid cell size in pixels and take the ceiling.</summary>
    [JsonPropertyName("notifoffsetx")]
    public long Notifoffsetx { get; set; }

    [JsonPropertyName("producedpoints")]
    public long Producedpoints { get; set; }

    [JsonPropertyName("items_tooltip_showcase")]
    public List<long>? ItemsTooltipShowcase { get; set; }

    [JsonPropertyName("character_image_tooltip")]
    public long CharacterImageTooltip { get; set; }

    /// <summary>Names of the reward generators of a supplier building.</summary>
    [JsonPropertyName("reward_generators")]
    public List<string>? RewardGenerators { get; set; }

    /// <summary>Movement configuration of a walking element.</summary>
    [JsonPropertyName("anim_conf")]
    public AnimConfUnion? AnimConf { get; set; }

    /// <summary>No texture download for the element.</summary>
    [JsonPropertyName("noTextureDownload")]
    public long NoTextureDownload { get; set; }

    [JsonPropertyName("scene_chances_tooltip")]
    public long SceneChancesTooltip { get; set; }

    [JsonPropertyName("scene_item_id_tooltip")]
    public long SceneItemIdTooltip { get; set; }

    [JsonPropertyName("noninteractive")]
    public long Noninteractive { get; set; }

    /// <summary>Next element of the upgrade chain.</summary>
    [JsonPropertyName("upgradeid")]
    public int Upgradeid { get; set; }

    [JsonPropertyName("playinganimationoffsetx")]
    public long Playinganimationoffsetx { get; set; }

    [JsonPropertyName("playinganimationoffsety")]
    public long Playinganimationoffsety { get; set; }

    /// <summary>Previous element of the upgrade chain.</summary>
    [JsonPropertyName("downgradeid")]
    public int Downgradeid { get; set; }

    /// <summary>1 marks the element multi-placeable.</summary>
    [JsonPropertyName("multiplaceable")]
    public long Multiplaceable { get; set; }

    /// <summary>1 marks an automatic building.</summary>
    [JsonPropertyName("automaticBuilding")]
    public long AutomaticBuilding { get; set; }

    /// <summary>Characters that may wish for this item.</summary>
    [JsonPropertyName("desireCharacterIds")]
    public List<int>? DesireCharacterIds { get; set; }

    /// <summary>Character that wears this skin.</summary>
    [JsonPropertyName("skincharacterid")]
    public long SkinCharacterId { get; set; }

    /// <summary>Name of the skin in the skeleton.</summary>
    [JsonPropertyName("skinname")]
    public string SkinName { get; set; } = string.Empty;

    /// <summary>Skin card element needed to unlock the skin.</summary>
    [JsonPropertyName("skincardrequired")]
    public long SkinCardRequired { get; set; }

    /// <summary>Number of skin cards needed.</summary>
    [JsonPropertyName("skincardamount")]
    public long SkinCardAmount { get; set; }

    /// <summary>Rarity in stars: of an outfit, and of a loot box.</summary>
    [JsonPropertyName("stars")]
    public int OutfitRarity { get; set; }

    /// <summary>Animation played to show the skin off.</summary>
    [JsonPropertyName("skinshowoffanimation")]
    public string SkinShowOffAnimation { get; set; } = string.Empty;

    /// <summary>Content rules of a loot-box element.</summary>
    [JsonPropertyName("lootboxv2")]
    public LootBoxConfigData? LootBoxConfigData { get; set; }

    /// <summary>Match-3 level that unlocks the element.</summary>
    [JsonPropertyName("m3level")]
    public int Match3MinLevel { get; set; } = 1;

    /// <summary>Sell amount of a match-3 element.</summary>
    [JsonPropertyName("m3sellamount")]
    public int Match3SellAmount { get; set; }

    /// <summary>Booster kind of a match-3 booster element.</summary>
    [JsonPropertyName("m3boostertype")]
    public int Match3BoosterType { get; set; }

    /// <summary>Power-up kind of a match-3 power-up element.</summary>
    [JsonPropertyName("m3poweruptype")]
    public int Match3PowerUpType { get; set; }

    /// <summary>Extra point 0 (dialog portrait).</summary>
    [JsonPropertyName("extraPointX0")]
    public int ExtraPointX0 { get; set; }

    /// <summary>Extra point 0 (dialog portrait).</summary>
    [JsonPropertyName("extraPointY0")]
    public int ExtraPointY0 { get; set; }

    [JsonPropertyName("extraPointX1")]
    public int ExtraPointX1 { get; set; }

    [JsonPropertyName("extraPointY1")]
    public int ExtraPointY1 { get; set; }

    [JsonPropertyName("extraPointX2")]
    public int ExtraPointX2 { get; set; }

    [JsonPropertyName("extraPointY2")]
    public int ExtraPointY2 { get; set; }

    [JsonPropertyName("extraPointX3")]
    public int ExtraPointX3 { get; set; }

    [JsonPropertyName("extraPointY3")]
    public int ExtraPointY3 { get; set; }

    [JsonPropertyName("itemPointX0")]
    public int ItemPointX0 { get; set; }

    [JsonPropertyName("itemPointY0")]
    public int ItemPointY0 { get; set; }

    [JsonPropertyName("itemPointX1")]
    public int ItemPointX1 { get; set; }

    [JsonPropertyName("itemPointY1")]
    public int ItemPointY1 { get; set; }

    [JsonPropertyName("itemPointX2")]
    public int ItemPointX2 { get; set; }

    [JsonPropertyName("itemPointY2")]
    public int ItemPointY2 { get; set; }

    [JsonPropertyName("itemPointX3")]
    public int ItemPointX3 { get; set; }

    [JsonPropertyName("itemPointY3")]
    public int ItemPointY3 { get; set; }

    [JsonPropertyName("pathfindingPointX0")]
    public int PathfindingPointX0 { get; set; }

    [JsonPropertyName("pathfindingPointY0")]
    public int PathfindingPointY0 { get; set; }

    [JsonPropertyName("pathfindingPointX1")]
    public int PathfindingPointX1 { get; set; }

    [JsonPropertyName("pathfindingPointY1")]
    public int PathfindingPointY1 { get; set; }

    [JsonPropertyName("pathfindingPointX2")]
    public int PathfindingPointX2 { get; set; }

    [JsonPropertyName("pathfindingPointY2")]
    public int PathfindingPointY2 { get; set; }

    [JsonPropertyName("pathfindingPointX3")]
    public int PathfindingPointX3 { get; set; }

    [JsonPropertyName("pathfindingPointY3")]
    public int PathfindingPointY3 { get; set; }

    /// <summary>Sprite sorting change enabled.</summary>
    [JsonPropertyName("enableSpriteSortingChange")]
    public bool EnableSpriteSortingChange { get; set; }

    /// <summary>Pathfinding points in use.</summary>
    [JsonPropertyName("usePathfindingPoints")]
    public bool UsePathfindingPoints { get; set; }

    /// <summary>Item scale.</summary>
    [JsonPropertyName("itemScale")]
    public float ItemScale { get; set; } = 1.0f;

    /// <summary>Texture drawn in front of the element.</summary>
    [JsonPropertyName("foregroundtexture")]
    public long ForegroundTextureId { get; set; }

    /// <summary>Offset of the foreground texture.</summary>
    [JsonPropertyName("foregroundoffsetx")]
    public int ForegroundOffsetX { get; set; }

    /// <summary>Offset of the foreground texture.</summary>
    [JsonPropertyName("foregroundoffsety")]
    public int ForegroundOffsetY { get; set; }
}
