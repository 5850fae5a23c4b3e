using Velmor.Analytics;
using Velmor.City;
using Velmor.Economy;

namespace Velmor.Characters;

/// <summary>
/// A placed character building: a production building whose completed construction unlocks the character its
/// definition names. It can be moved, but neither sold nor put into storage.
/// </summary>
public class CharacterBuildingNode : BuildingNode
{
    private CharacterBuildingData? _characterBuilding;

    public CharacterBuildingData? CharacterBuilding => _characterBuilding;

    public override void OnClickHold()
    {
        if (_elementState == null)
        {
            return;
        }

        if (GridMap.Exists)
        {
            GridMap.Instance!.SetSelectedElement(this, true);
        }

        SetEditStatus(true);
        GridEditorScreen.ShowForMoving(_elementState, false, null);
    }

    public override void Init(GridElementState state)
    {
        base.Init(state);
        _characterBuilding = _nodeData as CharacterBuildingData;
        if (_characterBuilding == null)
        {
            Logger.LogError("[Character Building]  No element data found for " + state?.ElementId);
        }
    }

    public override void OnPurchase(Currency cost)
    {
        base.OnPurchase(cost);
        MapEvents.OnCharacterBuildingPurchase(ID, _characterBuilding?.CharacterId ?? 0, cost);
    }

    public override void OnShowScreen()
    {
        var state = _elementState;
        if (state != null && state.CurrentAction != ActionType.Constructing && _characterBuilding != null && _characterBuilding.IsElementActive())
        {
            BuildingScreen.ShowBuildingScreen(state, null);
            return;
        }

        base.OnShowScreen();
    }

    public override void CompleteConstruction()
    {
        var characterId = _characterBuilding?.CharacterId ?? 0;
        Logger.Log("Complete construction character building " + characterId);

        // Without its definition the building names no character: unlocking "character 0" would put a record of
        // nobody into the roster, so only the construction completes.
        if (_characterBuilding != null && CharacterManager.Exists)
        {
            CharacterManager.Instance!.UnlockCharacter(characterId);
        }

        base.CompleteConstruction();
    }
}
