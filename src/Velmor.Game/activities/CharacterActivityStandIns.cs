// Stand-ins for what the characters' job and moment behaviours need of the city activities (generic missions
// and moments), which have not landed yet: the bus events with their payloads and the jobs' tab of the character
// screen. The activities area replaces each declaration here with its own type of the same name and shape.
using System.Numerics;
using Velmor.City;
using Velmor.Helper.InternalNotifications;

namespace Velmor.Activities;

/// <summary>A job starts (keyed by character id: the main character first, then the secondary one).</summary>
public class EventGenericMissionStarted : TargetedEvent<int, GenericMissionEvent>
{
}

/// <summary>A job's timer ended (keyed by the main character's id), with the timer's result.</summary>
public class EventGenericMissionReady : TargetedEvent<int, EventGenericMissionReady.Data>
{
#pragma warning disable CA1034, IDE1006 // The payload is named as the job events name it.
    public class Data
    {
        public Velmor.Data.TimedActionsManager.ActionResult result;
        public GenericMissionData? mission;
    }
#pragma warning restore CA1034, IDE1006
}

/// <summary>A job was collected or cancelled (keyed by each of its characters' ids).</summary>
public class EventGenericMissionEnded : TargetedEvent<int, GenericMissionEvent>
{
}

/// <summary>A moment starts for a character (keyed by character id).</summary>
public class EventMomentStarted : TargetedEvent<int, EventMomentStartedData>
{
}

/// <summary>A moment ended for a character (keyed by character id).</summary>
public class EventMomentEnded : TargetedEvent<int, MomentState>
{
}

/// <summary>A moment's start for one character: its part in the moment, the activity building and its place there.</summary>
#pragma warning disable IDE1006 // The payload is named as the moment events name it.
public class EventMomentStartedData
{
    public MomentBuildingData.AssignableCharacter? character;
    public GridElement? building;
    public Vector2 position;
}
#pragma warning restore IDE1006

/// <summary>The jobs tab of the character screen: the character's running and possible jobs.</summary>
public class GenericMissionsSubScreen : Velmor.Characters.CharacterSubScreen
{
    public int ShownCharacter { get; private set; } = -1;

    public override void OnShow(int characterId)
    {
        base.OnShow(characterId);
        ShownCharacter = characterId;
    }
}
