/*
 * Boots the game into the city and then inspects the draw commands of 600 single frames, keeping
 * those whose owner sits under the HUD. Each broken rule is collected as text with its object
 * path, so one run reports many frames before the closing assertions fail.
 */
using Velmor.Boot;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Tests.Boot;

/// <summary>The city's first frames after the splash, drawn headless frame by frame.</summary>
public sealed class CityFirstFramesTests : OnlineGameTests
{
    [Fact]
    public void NothingOfTheHudDrawsBeforeItIsReadyAndNoPictureSlotDrawsBlank()
    {
        SceneManager.LoadScene(ScenesController.BOOT);
        // Waits only for the active scene, not for the HUD, so frames drawn before the HUD is
        // ready can still be watched.
        sdk.PumpUntil(() => SceneManager.ActiveSceneName == ScenesController.CITY, 40);
        var problems = new List<string>();
        var drawnReady = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            sdk.Engine.Step();
            var hud = GameObject.FindFirstObjectByType<GameHudScreen>();
            foreach (var command in sdk.Engine.Backend.LastFrame)
            {
                if (command.Owner is not Graphic graphic || hud == null || !graphic.Transform.IsChildOf(hud.Transform))
                {
                    continue;
                }

                if (!hud.IsReady)
                {
                    problems.Add($"frame {frame}: {Path(graphic)} drawn before the HUD is ready (alpha {hud.CanvasGroup.Alpha} {hud.TransitionStatus} active {hud.GameObject.ActiveSelf} colour {command.Color})");
                }
                else
                {
                    // Counted so that a HUD that draws nothing cannot pass with an empty problem
                    // list.
                    drawnReady++;
                }

                // Only near-white counts: a spriteless image with a channel at 0.9 or below passes
                // as a deliberate flat colour.
                if (graphic is Image { Sprite: null } image && command.Kind == DrawKind.Rectangle && image.Color is { R: > 0.9f, G: > 0.9f, B: > 0.9f })
                {
                    problems.Add($"frame {frame}: {Path(graphic)} drawn as a white box");
                }
            }
        }

        Assert.True(drawnReady > 0, "the HUD never showed");
        // Cutting at the first colon leaves just "frame 12", so up to 60 distinct frame numbers
        // precede five full messages.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => p.Split(":")[0]).Distinct().Take(60)) + "\n" + string.Join("\n", problems.Distinct().Take(5)));
    }

    private static string Path(Behaviour b)
    {
        var names = new List<string>();
        for (var t = b.Transform; t != null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        // The walk goes from leaf to root, so the names are turned round to read root first.
        names.Reverse();
        return string.Join("/", names);
    }
}
