// Stand-in for the jobs tab of the character screen, which has not landed yet. The activities area replaces it
// with its own type of the same name and shape.

namespace Velmor.Activities;

/// <summary>The jobs tab of the character screen: the character's running and possible jobs.</summary>
public class GenericMissionsSubScreen : Velmor.Characters.CharacterSubScreen
{
    public int ShownCharacter { get; private set; } = -1;

    public override void OnShow(int characterId)
    {
        base.OnShow(characterId);
        ShownCharacter = characterId;
    }

    /// <summary>Brings the slot of that job to the front; this tab lists no slots yet, so nothing moves.</summary>
    public void PutElementInFrontByMissionId(int missionId)
    {
    }
}
