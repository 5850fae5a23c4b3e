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

    /// <summary>The character's definition lives with the roster, which is not built yet.</summary>
    public IVisualizable? GetData() => null;

    public int GetTimedActionOriginId() => 0;
}

/// <summary>A character on the map. So far only what the grid map registers: its record and id.</summary>
public class CharacterElementNode : Velmor.Engine.Behaviour
{
    private CharacterState? _state;

    public int CharacterId => _state?.Id ?? 0;

    public CharacterState? State => _state;

    public void Init(CharacterState state) => _state = state;
}
