using System.Numerics;
using Velmor.City;
using Velmor.Helper.InternalNotifications;

namespace Velmor.Activities;

/// <summary>A moment starts for a character (keyed by character id).</summary>
public class EventMomentStarted : TargetedEvent<int, EventMomentStartedData>
{
}

/// <summary>A moment ended for a character (keyed by character id): collected or cancelled.</summary>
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
