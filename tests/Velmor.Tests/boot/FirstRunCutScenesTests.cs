/*
 * Runs a new game from the boot scene into the city, reads through the first mission, then unlocks
 * character 6003 and checks the scripted arrival that follows. Three observers record what happens
 * while frames are pumped: scenes started, characters unlocked, and where 6003 stood when
 * released. The assertions then compare those records with the arrival scene's own data. Observers
 * are attached before the boot scene loads and detached in the finally block.
 */
using Velmor.Boot;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Tests.Data;
using Velmor.Tutorials;

namespace Velmor.Tests.Boot;

/// <summary>A first run with the served sample data: the intro, then a newly unlocked character's arrival scene.</summary>
public sealed class FirstRunCutScenesTests : OnlineGameTests
{
    [Fact]
    public void AFirstRunPlaysTheIntroThenANewCharacterArrivesByThePlaneOfTheSampleScene()
    {
        using var log = new LogCapture();
        var started = new List<ScriptedScene>();
        var unlocked = new List<int>();
        System.Numerics.Vector3? releasedAt = null;
        void OnTaken(int id, bool taken)
        {
            // Only the release (taken is false) counts. The position is read inside the callback
            // because the character may walk on before the test looks; a repeated release would
            // overwrite it.
            if (id == 6003 && !taken)
            {
                releasedAt = GridMap.Instance?.GetCharacterElement(6003)?.Transform.Position;
            }
        }

        NotificationCenter.For<EventScriptedSceneStarted>().AddObserver(started.Add);
        NotificationCenter.For<Velmor.NarrativeMissions.EventScriptedScene>().AddObserver(OnTaken);
        GameEvents.OnCharacterUnlock += unlocked.Add;
        try
        {
            SceneManager.LoadScene(ScenesController.BOOT);
            sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
            Assert.Contains(ScenesController.INTRO, scenesReady);
            CityPlayer.ReadThroughTheFirstMission(sdk);
            Assert.True(IntroSceneController.IntroWasShown);
            // Nothing scripted may have started yet, so the single scene found later must come
            // from the unlock below.
            Assert.Empty(started);

            // Elsa (6003) is the one zone 2 brings in: the roster runs the sample arrival for her.
            CharacterManager.Instance!.UnlockCharacter(6003);
            sdk.PumpUntil(() => unlocked.Contains(6003), 30);
            var arrival = Assert.IsType<SceneUnlockCharacter>(Assert.Single(started));
            Assert.Equal(6003, arrival.CharacterId);
            Assert.Equal(CharacterBusyStatus.Free, CharacterManager.Instance.GetCharacterState(6003)!.Status);

            // She carries on from where she stepped out of the plane: the plane's cell plus the scene's offset.
            var map = GridMap.Instance!;
            // TransformPoint takes the cell's centre from the map's local space to world space,
            // where releasedAt was measured.
            var cell = map.Transform.TransformPoint(map.GetCellPosition(arrival.PlanePositionX + arrival.CharacterPositionX, arrival.PlanePositionY + arrival.CharacterPositionY, CellEdgeType.Center));
            Assert.NotNull(releasedAt);
            // Only X and Y are compared, so a difference in depth does not matter.
            Assert.True(System.Numerics.Vector2.Distance(new(cell.X, cell.Y), new(releasedAt.Value.X, releasedAt.Value.Y)) < 0.01f, $"Elsa was given back at {releasedAt}, the arrival cell is {cell}");
            Assert.DoesNotContain(log.Errors, e => e.Contains("scene not found", StringComparison.Ordinal) || e.Contains("UnlockCharacterWithScene", StringComparison.Ordinal) || e.Contains("plane", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            // A second started.Add delegate equals the first, having the same target and method,
            // so no reference needs keeping for removal.
            NotificationCenter.For<EventScriptedSceneStarted>().RemoveObserver(started.Add);
            NotificationCenter.For<Velmor.NarrativeMissions.EventScriptedScene>().RemoveObserver(OnTaken);
            GameEvents.OnCharacterUnlock -= unlocked.Add;
        }
    }
}
