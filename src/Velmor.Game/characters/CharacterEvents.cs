using System.Numerics;
using Velmor.Helper.InternalNotifications;

namespace Velmor.Characters;

/// <summary>A character's node was tapped (keyed by character id).</summary>
public class EventCharacterClicked : TargetedEvent<int>
{
}

/// <summary>A character's node was put somewhere else (keyed by character id, with the new world position).</summary>
public class OnCharacterTeleportedEvent : TargetedEvent<int, Vector3>
{
}

/// <summary>Offers a character's context menu; the first consumer that accepts opens it (keyed by character id).</summary>
public class OnOpenContextMenuForCharacter : ConsumableTargetedEvent<int>
{
}

/// <summary>Asks the character's current behaviour to move the camera to it (keyed by character id, with the move time).</summary>
public class OnSetCharacterAsCameraFocus : TargetedEvent<int, float>
{
}
