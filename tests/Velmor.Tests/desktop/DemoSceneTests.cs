/*
 * Drives the demo scene through a test engine, from drawing order and board layout to star
 * movement, mouse following and zoom. The scene tests start from the same helper, then feed input
 * or time, step the engine and read the scene's objects or the last frame. The layout and clock
 * tests call their code directly and need no engine.
 */
using System.Numerics;
using Velmor.Desktop;
using Velmor.Desktop.Demo;
using Velmor.Engine;

namespace Velmor.Tests.Desktop;

public sealed class DemoSceneTests
{
    /// <summary>
    /// Loads the scene and runs one frame, so its objects can be found by name afterwards. The
    /// caller owns the returned engine and must dispose it.
    /// </summary>
    private static TestEngine StartDemo()
    {
        var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        DemoScene.Register();
        SceneManager.LoadScene(DemoScene.NAME);
        engine.Step();
        return engine;
    }

    [Fact]
    public void DrawsTheBoardTheTitleAndTheStarInLayerOrder()
    {
        using var engine = StartDemo();
        engine.Step();

        var frame = engine.Backend.LastFrame;
        var sprites = frame.Where(c => c.Kind == DrawKind.Sprite).ToArray();
        // Each of the 35 cells draws a tile and a gem, and the star is one more: 71 sprites. The
        // finger gem is not counted because its renderer is off until the mouse is down.
        Assert.Equal((7 * 5 * 2) + 1, sprites.Length);
        Assert.All(sprites, s => Assert.True(s.Texture!.HasPixels && s.Size.X > 0));
        Assert.Contains(frame, c => c.Kind == DrawKind.Text && c.Text == "Velmor");

        // Tiles first, then gems, then the star and the texts on top.
        var layers = frame.Select(c => c.SortingLayer).ToArray();
        // Comparing the list with its own sorted copy passes only if the layer number never drops
        // from one draw command to the next.
        Assert.Equal(layers.Order(), layers);
        Assert.Equal("star", sprites[^1].Texture!.Name);
        Assert.Equal(Color.FromRgba(24, 38, 56), engine.Backend.LastClearColor);
        Assert.Contains(frame, c => c.Kind == DrawKind.RectangleOutline);
    }

    [Fact]
    public void TheBoardHasNoThreeOfAKindInARowOrColumn()
    {
        var grid = DemoScene.Layout(7, 5, 6);
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 7; x++)
            {
                // Looks back two cells, so a run of three is caught at its last cell. The test on
                // x comes first and keeps the indexes from going below zero; the column check does
                // the same with y.
                Assert.False(x >= 2 && grid[x, y] == grid[x - 1, y] && grid[x, y] == grid[x - 2, y], $"row run at {x},{y}");
                Assert.False(y >= 2 && grid[x, y] == grid[x, y - 1] && grid[x, y] == grid[x, y - 2], $"column run at {x},{y}");
            }
        }

        // A layout that avoided runs by leaving out some of the six kinds would fail here.
        Assert.Equal(6, grid.Cast<int>().Distinct().Count());
    }

    [Fact]
    public void TheStarMovesWithScaledTimeAndStopsAtTimeScaleZero()
    {
        using var engine = StartDemo();
        var star = GameObject.Find("Star")!;
        var before = star.Transform.Position;

        engine.RunFor(0.5);
        var moved = star.Transform.Position;
        Assert.NotEqual(before, moved);

        // Frames keep running at time scale zero, so a star that moved by unscaled time or by
        // frame count would still drift and fail.
        Time.TimeScale = 0f;
        engine.RunFor(0.5);
        Assert.Equal(moved, star.Transform.Position);
    }

    [Fact]
    public void TheFingerGemFollowsTheMouseOnlyWhileItIsDown()
    {
        using var engine = StartDemo();
        var follower = GameObject.Find("Finger Gem")!.GetComponent<SpriteRenderer>()!;
        engine.Step();
        Assert.False(follower.Enabled);

        engine.Input.MouseMove(new Vector2(896, 414));
        engine.Input.MouseDown();
        engine.Step();
        // The state is read after two steps, so the test does not demand a reaction within the
        // very first frame.
        engine.Step();
        Assert.True(follower.Enabled);
        // The point is the middle of the 1792 by 828 screen. Only X and Y are compared, so the gem
        // may keep a depth of its own.
        var world = Camera.Main!.ScreenToWorldPoint(new Vector2(896, 414));
        Assert.Equal(new Vector2(world.X, world.Y), new Vector2(follower.Transform.Position.X, follower.Transform.Position.Y));

        engine.Input.MouseUp();
        engine.Step();
        engine.Step();
        Assert.False(follower.Enabled);
    }

    [Fact]
    public void TheWheelZoomsWithinLimits()
    {
        using var engine = StartDemo();
        var camera = Camera.Main!;

        // Far more scrolling than the range needs: the exact value afterwards shows that the zoom
        // stops at its limit and does not run past it.
        for (var i = 0; i < 200; i++)
        {
            engine.Input.Scroll(1f);
            engine.Step();
        }

        Assert.Equal(2.5f, camera.OrthographicSize);
        for (var i = 0; i < 400; i++)
        {
            engine.Input.Scroll(-1f);
            engine.Step();
        }

        Assert.Equal(10f, camera.OrthographicSize);
    }

    [Fact]
    public void TheSteppedClockMovesOneFrameAtATimeFromItsStart()
    {
        var start = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        var clock = new SteppedClock(60, start, 500);
        for (var i = 0; i < 60; i++)
        {
            clock.NextFrame();
        }

        // Sixty frames of 1/60 s add up to one second, and the boot time goes from 500 to 501. The
        // doubles are compared to nine decimals because 1/60 has no exact binary form.
        Assert.Equal(1.0, clock.RealtimeSeconds, 9);
        Assert.Equal(start.AddSeconds(1), clock.UtcNow);
        Assert.Equal(501.0, clock.SecondsSinceBoot, 9);
        // A frame rate of zero would give no usable frame length, so the constructor refuses it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SteppedClock(0, start, 0));
    }
}
