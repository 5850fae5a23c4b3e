/*
 * Runs tweens through a started test engine, so the player loop advances them rather than direct
 * calls to the tween pass. Tests create game objects or interface elements, start a tween on a
 * component, let RunFor or Step pass the time, then read the component back. Tween state is
 * static, and disposing the engine clears it, so an engine that is not disposed would leave its
 * tweens to the next test.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;

namespace Velmor.Tests.engine.tweens;

/// <summary>Tweens driven by the player loop.</summary>
public sealed class TweenEngineTests
{
    /// <summary>
    /// During the first 0.5 s only the popup advances, halfway from scale 1 to 2. Once the time
    /// scale is back at 1, the further 1.1 s is enough for the whole one second move, which had not
    /// begun to progress.
    /// </summary>
    [Fact]
    public void At_time_scale_zero_only_unscaled_tweens_move()
    {
        using var engine = TestEngine.Start();
        var paused = new GameObject("Board piece");
        var popup = new GameObject("Pause popup");
        paused.Transform.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        popup.Transform.TweenScale(2f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.TimeScale = 0f;
        engine.RunFor(0.5);
        Assert.Equal(Vector3.Zero, paused.Transform.Position);
        // Compared to one decimal because RunFor advances in frames that need not land on exactly
        // half a second.
        Assert.Equal(1.5f, popup.Transform.LocalScale.X, 1);
        Time.TimeScale = 1f;
        engine.RunFor(1.1);
        Assert.Equal(new Vector3(10f, 0f, 0f), paused.Transform.Position);
        Assert.Equal(2f, popup.Transform.LocalScale.X);
    }

    /// <summary>
    /// The move lasts 0.5 s, so the waiting routine is still held at 0.3 s and has resumed by 0.6
    /// s. The second half destroys a target 0.2 s into a one second move.
    /// </summary>
    [Fact]
    public void A_routine_can_wait_for_a_tween_and_destroying_the_target_stops_it()
    {
        using var engine = TestEngine.Start();
        var go = new GameObject("Coin");
        var host = go.AddComponent<Host>();
        var t = go.Transform.TweenMove(new Vector3(0f, 5f, 0f), 0.5f);
        bool done = false;
        host.StartCoroutine(Wait(t, () => done = true));
        engine.RunFor(0.3);
        Assert.False(done);
        engine.RunFor(0.3);
        Assert.True(done);

        var other = new GameObject("Other");
        var move = other.Transform.TweenMove(new Vector3(5f, 0f, 0f), 1f);
        engine.RunFor(0.2);
        GameObject.Destroy(other);
        engine.RunFor(0.2);
        Assert.False(move.IsActive);
        // An inactive tween alone proves little, since a setter that throws also ends its tween
        // but logs an error. The empty error log shows that this one stopped quietly.
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The parent's offset tells world from local: the piece starts at (11, 1, 0) in the world and
    /// (1, 1, 0) locally. Adding the relative target (3, 1, 0) ends the moves at (14, 2, 0) and (4,
    /// 2, 0), and the scale at (4, 2, 1).
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("local move")]
    [InlineData("scale")]
    public void Transform_tweens_read_their_start_from_the_transform_and_write_the_value_they_name(string kind)
    {
        using var engine = TestEngine.Start();
        var parent = new GameObject("Board");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var piece = new GameObject("Piece", parent.Transform);
        piece.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        var target = new Vector3(3f, 1f, 0f);
        var tween = kind switch
        {
            "move" => piece.Transform.TweenMove(target, 1f),
            "local move" => piece.Transform.TweenLocalMove(target, 1f),
            _ => piece.Transform.TweenScale(target, 1f),
        };
        tween.SetEase(Ease.Linear).SetRelative();
        Func<Vector3> read = kind switch
        {
            "move" => () => piece.Transform.Position,
            "local move" => () => piece.Transform.LocalPosition,
            _ => () => piece.Transform.LocalScale,
        };
        var start = read();
        engine.Step(0.5f);
        Assert.Same(piece.Transform, tween.Target);
        // Checked after a step, because a tween takes its start value on its first frame and a
        // relative end depends on it.
        Assert.Equal(start, tween.StartValue);
        Assert.Equal(start + target, tween.EndValue);
        AssertClose(start + (target * 0.5f), read());
        engine.Step(0.6f);
        Assert.Equal(start + target, read());
        // Confirms that the tween wrote nothing but its own property: a scale tween leaves the
        // position, a move leaves the scale.
        if (kind == "scale")
        {
            Assert.Equal(new Vector3(1f, 1f, 0f), piece.Transform.LocalPosition);
        }
        else
        {
            Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Calls back once the routine resumes after the tween's wait, which is how the test learns
    /// that the wait ended.
    /// </summary>
    private static System.Collections.IEnumerator Wait(Tween t, Action then)
    {
        yield return t.WaitForCompletion();
        then();
    }

    /// <summary>
    /// Empty on purpose: it only gives the game object a component on which a coroutine can be
    /// started.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// All three tweens act on one game object but have different targets, so the kill by rt counts
    /// 1 and takes only the anchor move to its end. The ranges allow for frames that miss exactly
    /// 0.5 s.
    /// </summary>
    [Fact]
    public void Interface_tweens_move_anchors_fade_groups_and_fill_images()
    {
        using var engine = TestEngine.Start();
        var canvas = Canvas.Create("C");
        var rt = RectTransform.Create("Panel", canvas.RectTransform);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var image = rt.GameObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;
        rt.TweenAnchorPos(new Vector2(100f, 0f), 1f).SetEase(Ease.Linear);
        group.TweenFade(0f, 1f).SetEase(Ease.Linear);
        image.TweenFill(1f, 1f).SetEase(Ease.Linear);
        engine.RunFor(0.5);
        Assert.InRange(rt.AnchoredPosition.X, 45f, 55f);
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        Assert.InRange(image.FillAmount, 0.45f, 0.55f);
        Assert.Equal(1, Tweening.Kill(rt, complete: true));
        Assert.Equal(new Vector2(100f, 0f), rt.AnchoredPosition);
    }

    /// <summary>
    /// The tween lasts 10 s and no time is run, so the count can only fall to 0 through Dispose.
    /// </summary>
    [Fact]
    public void Engine_shutdown_drops_every_tween()
    {
        var engine = TestEngine.Start();
        new GameObject("A").Transform.TweenScale(3f, 10f);
        Assert.Equal(1, Tweening.ActiveCount);
        engine.Dispose();
        Assert.Equal(0, Tweening.ActiveCount);
    }
}
