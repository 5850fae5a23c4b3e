/*
 * Covers two small pieces of the match-3 screens: choosing the canvas scaling match for a screen
 * size, and swapping the picture object of a compliment text. Both components do their work while
 * the engine advances, so the tests set something up, run or step the engine, and then look at the
 * result. The 1792 by 828 test screen is also one of the configured override sizes, which links
 * Config to the canvas test.
 */
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;

namespace Velmor.Tests.Match3;

/// <summary>The compliment texts and the canvas fitting of the match-3 screens.</summary>
public sealed class Match3ComplimentsTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);

    public void Dispose()
    {
        // The manager is reached through a static instance that would outlive the test, so it is
        // destroyed and cleared while the engine still runs. A leftover would hand its
        // configuration to the next test.
        if (PuzzleMatchManager.instance is { } holder)
        {
            GameObject.DestroyImmediate(holder.GameObject);
            PuzzleMatchManager.instance = null;
        }

        engine.Dispose();
    }

    private static GameConfiguration Config()
    {
        var config = new GameConfiguration { defaultCanvasScalingMatch = 0.5f };
        config.resolutionOverrides.Add(new ResolutionOverride { width = 1792, height = 900, canvasScalingMatch = 0.1f });
        // Two overrides share 1792 by 828; the earlier one, 1, must win over 0.7. The size 828 by
        // 1792 gets the default 0.5, so width and height are not interchangeable.
        config.resolutionOverrides.Add(new ResolutionOverride { width = 1792, height = 828, canvasScalingMatch = 1f });
        config.resolutionOverrides.Add(new ResolutionOverride { width = 1792, height = 828, canvasScalingMatch = 0.7f });
        return config;
    }

    [Theory]
    [InlineData(1792, 828, 1f)]
    [InlineData(1792, 900, 0.1f)]
    [InlineData(828, 1792, 0.5f)]
    [InlineData(1280, 720, 0.5f)]
    public void TheFirstExactSizeOverrideWinsElseTheDefaultMatch(int width, int height, float match) =>
        Assert.Equal(match, FitCanvasToResolution.MatchFor(Config(), width, height));

    [Fact]
    public void TheCanvasWaitsForTheConfigurationAndThenTakesItsMatch()
    {
        var canvas = Canvas.Create("Canvas");
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = 0.25f;
        canvas.GameObject.AddComponent<FitCanvasToResolution>();
        // With no manager present the component must leave the scaler at 0.25, however often it
        // looks during this time.
        engine.RunFor(0.35);
        Assert.Equal(0.25f, scaler.MatchWidthOrHeight);

        var holder = new GameObject("PuzzleMatchManager");
        // The holder is inactive while the component is added, so the manager wakes only at
        // SetActive(true). Its configuration arrives after that, and the waiting canvas still has
        // to pick it up.
        holder.SetActive(false);
        var manager = holder.AddComponent<PuzzleMatchManager>();
        holder.SetActive(true);
        manager.gameConfig = Config();
        engine.RunFor(0.15);

        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void AComplimentTextShowsOneLookAtATimeAndLetsItGoWhenSwitchedOff()
    {
        var made = new List<GameObject>();
        // Stands in for loading a look. It starts at scale 3 so that the later check for 1 proves
        // the text resets the scale, and it records the looks in the order they are made.
        GameObject Look(string name)
        {
            var look = RectTransform.Create(name).GameObject;
            look.Transform.LocalScale = new System.Numerics.Vector3(3f, 3f, 1f);
            made.Add(look);
            return look;
        }

        var text = RectTransform.Create("Compliment").GameObject.AddComponent<AsyncComplimentText>();
        text.good = () => Look("good");
        text.super = () => Look("super");
        text.yummy = () => Look("yummy");

        text.SetComplimentType(ComplimentType.Super);
        // Choosing a type only requests the look; it appears with the next engine step.
        Assert.Null(text.loadedObject);
        engine.Step();
        Assert.Equal("super", text.loadedObject!.Name);
        Assert.Same(text.Transform, text.loadedObject.Transform.Parent);
        Assert.Equal(1f, text.loadedObject.Transform.LocalScale.X);

        text.SetComplimentType(ComplimentType.Good);
        engine.Step();
        engine.Step();
        Assert.Equal("good", text.loadedObject!.Name);
        // made[0] is the Super look, the first one created. It has to be destroyed once Good has
        // replaced it, or looks would pile up under the text.
        Assert.True(made[0].IsDestroyed);

        // A number for which no look is provided keeps the current look on show instead of
        // clearing it.
        text.SetComplimentType((ComplimentType)7);
        engine.Step();
        Assert.Equal("good", text.loadedObject!.Name);

        text.GameObject.SetActive(false);
        engine.Step();
        Assert.Null(text.loadedObject);
        Assert.True(made[1].IsDestroyed);
    }
}
