using System.Numerics;
using Velmor.Assets;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.UI;

namespace Velmor.Tutorials;

/// <summary>
/// One character in a cut-scene: taken from its own behaviour while the scene plays and acted by a copy of its
/// skeleton, which the scene places and animates; at the end the character's node can be moved to where the copy
/// stands and the character is given back.
/// </summary>
internal sealed class SceneCharacter(int characterId, string sceneName)
{
    /// <summary>How long a scene waits for a character that cannot appear (no node on the map, no skeleton).</summary>
    public const float MISSING_CHARACTER_WAIT_SECONDS = 5f;

    private RunUntilStep? _waitForCopy;
    private bool _gaveUp;

    public int Id { get; } = characterId;

    /// <summary>The skeleton copy acting for the character, once spawned.</summary>
    public SkeletonAnimationVM? Copy { get; private set; }

    /// <summary>The step that waits for the copy; it ends on its own when the character cannot appear.</summary>
    public RunUntilStep WaitForCopy() => _waitForCopy ??= new RunUntilStep(() => Copy != null);

    public static CharacterElementNode? Node(int characterId) =>
        GridMap.IsReady() && GridMap.Instance is { } map ? map.GetCharacterElement(characterId) : null;

    /// <summary>The world position of the centre of a map cell (the origin, logged, without a map).</summary>
    public static Vector3 CellCentre(int x, int y, string sceneName)
    {
        if (!GridMap.IsReady() || GridMap.Instance is not { } map)
        {
            Logger.LogError("Scene [" + sceneName + "] - there is no city map to place things on");
            return Vector3.Zero;
        }

        return map.Transform.TransformPoint(map.GetCellPosition(x, y, CellEdgeType.Center));
    }

    /// <summary>
    /// Takes the character (its behaviour goes into the scripted-scene state). A character the scene waits for
    /// that has no node ends that wait on its own.
    /// </summary>
    public void Take(bool waitsForCopy = true)
    {
        NotificationCenter.For<EventScriptedScene>().Broadcast(Id, true);
        if (waitsForCopy && Node(Id) == null)
        {
            GiveUpWaiting("has no node on the map");
        }
    }

    /// <summary>
    /// Makes the copy from the character's node: the animation (restarting, first pose at once), the centre of the
    /// cell, facing right or mirrored. Nothing happens without a node or a skeleton.
    /// </summary>
    public void Spawn(string? animation, int cellX, int cellY, bool flipped)
    {
        if (!Place(animation, cellX, cellY, flipped, applyPose: true))
        {
            GiveUpWaiting("cannot appear");
        }
    }

    /// <summary>As <see cref="Spawn"/>, for a character who waits in the city (no first pose forced).</summary>
    public void Stand(string? animation, int cellX, int cellY, bool flipped) => Place(animation, cellX, cellY, flipped, applyPose: false);

    private bool Place(string? animation, int cellX, int cellY, bool flipped, bool applyPose)
    {
        var copy = Node(Id)?.GetSpineSkeletonCopy();
        if (copy == null)
        {
            return false;
        }

        Copy?.Release();
        Copy = copy;
        Animate(animation, applyPose);
        var transform = copy.SkeletonGO.Transform;
        transform.Position = CellCentre(cellX, cellY, sceneName);
        Face(copy, flipped ? -1f : 1f);
        return true;
    }

    /// <summary>Sets the copy's animation, restarting it; with <paramref name="applyPose"/> its first pose shows at once.</summary>
    public void Animate(string? animation, bool applyPose)
    {
        if (Copy == null || Copy.IsReleased || string.IsNullOrEmpty(animation))
        {
            return;
        }

        Copy.SetAnimation(animation, true);
        if (applyPose)
        {
            Copy.SkeletonAnimation?.Update(0f);
        }
    }

    /// <summary>Horizontal scale = its size, times the sign of <paramref name="direction"/> (0 leaves it).</summary>
    public static void Face(SkeletonAnimationVM copy, float direction)
    {
        if (direction == 0f || float.IsNaN(direction))
        {
            return;
        }

        var transform = copy.SkeletonGO.Transform;
        var scale = transform.LocalScale;
        transform.LocalScale = scale with { X = MathF.Abs(scale.X) * MathF.Sign(direction) };
    }

    /// <summary>The character's node goes where its copy stands, so it carries on from there.</summary>
    public void MoveNode()
    {
        if (Copy is { IsReleased: false } copy && Node(Id) is { } node)
        {
            node.SetWorldPosition(copy.SkeletonGO.Transform.Position, false);
        }
    }

    /// <summary>Drops the copy and gives the character back; with a node on the map the missions are told.</summary>
    public void Release(bool raiseMissionsUpdate)
    {
        Copy?.Release();
        Copy = null;
        NotificationCenter.For<EventScriptedScene>().Broadcast(Id, false);
        if (raiseMissionsUpdate && Node(Id) != null)
        {
            GameEvents.TriggerOnNarrativeMissionsUpdate();
        }
    }

    private void GiveUpWaiting(string why)
    {
        if (_gaveUp)
        {
            return;
        }

        _gaveUp = true;
        // The scene must never trap the player: the wait ends as if the character had arrived.
        Logger.LogWarning("Scene [" + sceneName + "] - character " + Id + " " + why + "; the scene goes on without it after " + MISSING_CHARACTER_WAIT_SECONDS + " s");
        WaitForCopy().AutoSkipAfterSeconds(MISSING_CHARACTER_WAIT_SECONDS);
    }
}

/// <summary>
/// The city camera in a cut-scene. The scene blocks the player's camera; its own timed moves lift its block for the
/// order and put it back, and the final rest lifts every block the scene made (block and unblock are counted).
/// </summary>
internal sealed class SceneCamera
{
    private GameInput? _input;
    private int _movementBlocks;
    private int _zoomBlocks;

    private static GameInput? Input => GameInput.Exists ? GameInput.Instance : null;

    public void Block()
    {
        _input = Input;
        if (_input == null)
        {
            return;
        }

        _input.BlockCameraMovement();
        _input.BlockCameraZooming();
        _movementBlocks++;
        _zoomBlocks++;
    }

    public void BlockMovement()
    {
        _input = Input;
        if (_input == null)
        {
            return;
        }

        _input.BlockCameraMovement();
        _movementBlocks++;
    }

    public void UnblockMovement()
    {
        if (_movementBlocks > 0 && _input is { IsDestroyed: false } input)
        {
            input.UnblockCameraMovement();
        }

        _movementBlocks = System.Math.Max(0, _movementBlocks - 1);
    }

    public void BlockZoom()
    {
        _input = Input;
        if (_input == null)
        {
            return;
        }

        _input.BlockCameraZooming();
        _zoomBlocks++;
    }

    public void UnblockZoom()
    {
        if (_zoomBlocks > 0 && _input is { IsDestroyed: false } input)
        {
            input.UnblockCameraZooming();
        }

        _zoomBlocks = System.Math.Max(0, _zoomBlocks - 1);
    }

    public void MoveTo(float x, float y, float seconds)
    {
        var input = _input is { IsDestroyed: false } own ? own : Input;
        if (input == null)
        {
            return;
        }

        var held = _movementBlocks > 0;
        if (held)
        {
            input.UnblockCameraMovement();
        }

        input.SetCameraFocus(new Vector3(x, y, 0f), seconds, null);
        if (held)
        {
            input.BlockCameraMovement();
        }
    }

    public void ZoomTo(float zoom, float seconds)
    {
        var input = _input is { IsDestroyed: false } own ? own : Input;
        if (input == null)
        {
            return;
        }

        var held = _zoomBlocks > 0;
        if (held)
        {
            input.UnblockCameraZooming();
        }

        input.SetCameraZoom(zoom, seconds);
        if (held)
        {
            input.BlockCameraZooming();
        }
    }

    /// <summary>The camera comes to rest on the point and zoom at once, and the scene's blocks are lifted.</summary>
    public void Rest(float x, float y, float zoom)
    {
        MoveTo(x, y, 0f);
        ZoomTo(zoom, 0f);
        while (_movementBlocks > 0)
        {
            UnblockMovement();
        }

        while (_zoomBlocks > 0)
        {
            UnblockZoom();
        }
    }
}

/// <summary>The scripted-scene screen of the city (its skip control and letterbox) for the intro and unlock scenes.</summary>
internal static class SceneScreen
{
    public const float CLOSE_DELAY_SECONDS = 0.1f;

    public static void Show(Action onSkip, bool useLetterbox) =>
        CityUIManager.Instance?.ShowScriptedSceneScreen(static () => { }, onSkip, useLetterbox);

    public static void Close() => CityUIManager.Instance?.CloseScriptedSceneScreen(CLOSE_DELAY_SECONDS);
}
