using Velmor.API;
using Velmor.API.Element;
using Velmor.City;
using Velmor.SDK;

namespace Velmor.Characters;

/// <summary>The definition of one skin: the character that wears it and its name inside that character's skeleton file.</summary>
public class CharacterSkinData : IElementData
{
    public int Id;
    public int CharacterId;
    public int LevelReq;
    public string EditorName = string.Empty;
    public string SpineSkinName = string.Empty;
    public int SkinCardId;
    public int CardsAmount;
    public int Rarity;
    public string AnimationShowoff = string.Empty;
    public int EventId;
    public string Name = string.Empty;
    public bool IsDefaultSkin;
    public bool IsInVersion;
    public bool IsDeprecated;

    /// <summary>Fills the definition from a skin element record; the default-skin flag text comes from the game data's flags.</summary>
    public void LoadData(Elements element, APIEntities? entities)
    {
        ArgumentNullException.ThrowIfNull(element);
        Id = element.Id;
        CharacterId = (int)element.SkinCharacterId;
        LevelReq = element.Levelrequired;
        EditorName = element.Name;
        SpineSkinName = element.SkinName;
        SkinCardId = (int)element.SkinCardRequired;
        CardsAmount = (int)element.SkinCardAmount;
        Rarity = element.OutfitRarity;
        AnimationShowoff = element.SkinShowOffAnimation;
        EventId = (int)element.Eventid;
        Name = GridElementBaseData.LocalizedName(element);
        var defaultFlag = entities?.Flags?.DefaultSkin;
        IsDefaultSkin = !string.IsNullOrEmpty(defaultFlag) && element.Flags?.Contains(defaultFlag) == true;
        IsInVersion = VelmorSDK.InVersionRange(element.Mingameversion);
        IsDeprecated = element.Flags?.Contains("DEPRECATED") == true;
    }

    public int GetElementID() => Id;

    public bool IsElementActive() => IsInVersion && !IsDeprecated;
}
