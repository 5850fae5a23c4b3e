using Velmor.Core;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// The city camera and touch controller. So far only what the map needs: the mode that stamps new elements
/// and roads (USR, or GD while the designer map editor is open) and the camera focus.
/// </summary>
public class GameInput : SingletonBehaviour<GameInput>
{
    public ModeType CurrentModeType { get; set; } = ModeType.USR;

    /// <summary>True while the player drags an element in the placement editor.</summary>
    public bool IsMovingElement { get; set; }

    /// <summary>Whether a screen point lies over an interface object that stops touches.</summary>
    public static bool IsPointerOverUI(System.Numerics.Vector2 screenPoint)
        => Velmor.Engine.UI.EventSystem.Current?.IsPointerOverUI(screenPoint) == true;

    /// <summary>The live controller's mode, or the player's when there is no controller in the scene.</summary>
    public static ModeType CurrentModeTypeOrPlayer => Exists ? Instance!.CurrentModeType : ModeType.USR;

    /// <summary>The grid element being edited in the designer map editor, if any.</summary>
    public GridElement? SelectedGDElement { get; private set; }

    /// <summary>Moves the camera to a world point over a time (0: at once) and then runs the callback.</summary>
    public void SetCameraFocus(System.Numerics.Vector3 position, float time, Action? onComplete)
    {
        var camera = Camera.Main;
        if (camera != null)
        {
            var t = camera.Transform;
            t.Position = new System.Numerics.Vector3(position.X, position.Y, t.Position.Z);
        }

        onComplete?.Invoke();
    }

    /// <summary>The character the camera follows, or -1.</summary>
    public int FollowedCharacterId { get; private set; } = -1;

    /// <summary>Starts following a character with the camera.</summary>
    public void FollowCharacter(int characterId) => FollowedCharacterId = characterId;

    public void OnNewGDElement(GridElement element) => SelectedGDElement = element;

    public void ResetSelectedElement() => SelectedGDElement = null;

    protected override void Initialize() => _initialized = true;
}
