using Velmor.Helper.InternalNotifications;

namespace Velmor.NarrativeMissions;

/// <summary>Where a character stands in a dialogue.</summary>
public enum DialogueState
{
    STARTED = 0,
    ENDED = 1,
}

/// <summary>A character entered or left a dialogue (keyed by character id); raised by the dialog screen.</summary>
public class EventDialogue : TargetedEvent<int, DialogueState>
{
}

/// <summary>A scripted scene took (true) or released (false) a character (keyed by character id).</summary>
public class EventScriptedScene : TargetedEvent<int, bool>
{
}

/// <summary>A scripted scene asks for a character's tooltip to show or hide (keyed by character id).</summary>
public class EventScriptedSceneSetTooltipVisibility : TargetedEvent<int, bool>
{
}
