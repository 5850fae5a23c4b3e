using Velmor.City;

namespace Velmor.Characters;

/// <summary>What an owned character is busy with.</summary>
public enum CharacterBusyStatus
{
    Arriving = -1,
    Free = 0,
    InGenericMission = 1,
    InScene = 2,
    InMoment = 3,
}

/// <summary>The saved record of one owned character (the profile's UnlockedCharacters).</summary>
public class CharacterState : IDataBound
{
    public int Id;

    public CharacterBusyStatus Status;

    public int CellPositionX;

    public int CellPositionY;

    public int SkinId = -1;

    public float XDirection = 1f;

    public int HavingRideAtBuildingId;

    public int DoingGenericMissionId;

    /// <summary>The character's definition in the catalogue, or none.</summary>
    public IVisualizable? GetData() => Velmor.Data.BalanceManager.Instance?.Data?.GetCharacterData(Id);

    public int GetTimedActionOriginId() => 0;
}
