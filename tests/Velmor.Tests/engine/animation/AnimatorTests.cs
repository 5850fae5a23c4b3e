/*
 * Drives an Animator through small hand-built controllers and checks which state it lands in,
 * which sprite or scale it shows, and which clip events reach the game object. Build makes the
 * shared piece, and tests that need other transitions or a curve make their own controller. Time
 * moves mostly through Advance, which lets a test place the clip at an exact moment, while one
 * test uses a whole engine step instead. The engine has to be started before any game object is
 * made, and each test disposes it when it ends.
 */
using Velmor.Engine;

namespace Velmor.Tests.engine.animation;

public sealed class AnimatorTests
{
    /// <summary>Receives clip events by method name, the way a piece's behaviour would.</summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Calls land here in the order they arrive, so a test can compare both the set of events
        /// and their order in one assertion.
        /// </summary>
        public List<string> Calls { get; } = [];

        /// <summary>
        /// The three methods cover the three shapes of event: no argument, a string and an integer.
        /// </summary>
        public void OnLanded() => Calls.Add("landed");

        /// <summary>
        /// Being private is part of the check: the event still has to find this method by name, as
        /// "sound:thud" in the expected calls shows.
        /// </summary>
        private void PlaySound(string name) => Calls.Add("sound:" + name);

        public void Explode(int power) => Calls.Add("explode:" + power);
    }

    /// <summary>
    /// Makes a piece with three states. Idle loops four frames at 4 per second, so it lasts 1 s;
    /// Falling has two frames at 10 per second, so 0.2 s; Hide has no frames and a set length of
    /// 0.5 s. Idle is added first, and the tests find the animator there before any transition. The
    /// times used in the tests rest on these lengths, so changing a frame rate here shifts what
    /// they expect.
    /// </summary>
    private static (TestEngine Engine, Animator Animator, Receiver Receiver, SpriteRenderer Renderer, Sprite[] Frames) Build()
    {
        var engine = TestEngine.Start();
        var texture = new Texture2D(64, 16);
        var frames = Enumerable.Range(0, 4).Select(i => Sprite.Create(texture, new Rect(i * 16, 0, 16, 16), new System.Numerics.Vector2(0.5f, 0.5f))).ToArray();
        var idle = new AnimationClip("Idle") { Loop = true, FrameRate = 4f };
        idle.Frames.AddRange(frames);
        var fall = new AnimationClip("Falling") { FrameRate = 10f };
        fall.Frames.AddRange(frames[..2]);
        // The last event sits exactly on the end of the 0.2 s clip, so it is reached only if the
        // final moment of a pass counts as part of it.
        fall.AddEvent(0.1f, "OnLanded").AddEvent(0.15f, "PlaySound", "thud").AddEvent(0.2f, "Explode", number: 3);

        var controller = new AnimatorController();
        controller.AddState("Idle", idle);
        controller.AddState("Falling", fall);
        controller.AddState("Hide", new AnimationClip("Hide") { Length = 0.5f });
        controller.AddParameter("Falling", AnimatorParameterType.Trigger);
        controller.AddParameter("Hidden", AnimatorParameterType.Bool);
        controller.AddParameter("Level", AnimatorParameterType.Int);
        // A null source state lets the transition start from whatever state is current. The
        // trigger and the state share the name "Falling" but are looked up separately.
        controller.AddTransition(null, "Falling", null, new AnimatorCondition("Falling", AnimatorConditionMode.If));
        // Exit time is counted in passes of the clip, so 1 means after 0.2 s here; with no
        // condition, the end of the pass is enough.
        controller.AddTransition("Falling", "Idle", exitTime: 1f);
        // Both conditions must hold, and Greater is strict: Level 2 would not pass, 3 does.
        controller.AddTransition("Idle", "Hide", null, new AnimatorCondition("Hidden", AnimatorConditionMode.If), new AnimatorCondition("Level", AnimatorConditionMode.Greater, 2f));

        var go = new GameObject("Piece");
        var renderer = go.AddComponent<SpriteRenderer>();
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (engine, animator, receiver, renderer, frames);
    }

    [Fact]
    public void Sprite_frames_follow_the_clip_time_and_loop()
    {
        var (engine, animator, _, renderer, frames) = Build();
        // The engine arrives inside a tuple, so it is handed to a using local to have it disposed
        // when the test ends, even on a failed assertion.
        using var _e = engine;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).Length, 4);
        // 0.3 s at 4 frames per second is 1.2 frames in, which shows the frame at index 1.
        animator.Advance(0.3f);
        Assert.Same(frames[1], renderer.Sprite);
        animator.Advance(1f);
        Assert.Same(frames[1], renderer.Sprite); // 1.3 s wraps to 0.3 s
    }

    /// <summary>
    /// Setting a trigger does not move the state by itself; the move and the clearing of the
    /// trigger both happen in the following update.
    /// </summary>
    [Fact]
    public void A_trigger_moves_to_its_state_once_and_is_used_up()
    {
        var (engine, animator, receiver, _, _) = Build();
        using var _e = engine;
        animator.SetTrigger("Falling");
        Assert.True(animator.IsTriggerSet("Falling"));
        engine.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Falling"));
        Assert.False(animator.IsTriggerSet("Falling"));

        // After one pass the exit-time transition returns to Idle; the trigger does not fire again.
        animator.Advance(0.25f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
        // The 0.25 s advance overshoots the 0.2 s clip, yet the event at its very end fires before
        // the state is left, and none fires twice.
        Assert.Equal(["landed", "sound:thud", "explode:3"], receiver.Calls);
    }

    /// <summary>
    /// Set and reset happen with no update between them, so the transition never gets to see the
    /// trigger.
    /// </summary>
    [Fact]
    public void Reset_trigger_cancels_a_pending_move()
    {
        var (engine, animator, _, _, _) = Build();
        using var _e = engine;
        animator.SetTrigger("Falling");
        animator.ResetTrigger("Falling");
        animator.Advance(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
    }

    /// <summary>
    /// Uses three transitions from any state, one of them on a parameter that was never added. That
    /// one must count as not holding, or the first advance would reach Rest for the wrong reason
    /// and a later one would leave Idle.
    /// </summary>
    [Fact]
    public void With_triggers_only_a_stale_trigger_or_an_unknown_name_moves_nothing_and_a_set_trigger_still_does()
    {
        using var engine = TestEngine.Start();
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("Idle") { Loop = true, Length = 1f });
        controller.AddState("Falling", new AnimationClip("Falling") { Length = 0.5f });
        controller.AddState("Rest", new AnimationClip("Rest") { Length = 0.5f });
        controller.AddParameter("Falling", AnimatorParameterType.Trigger);
        controller.AddParameter("Kill", AnimatorParameterType.Trigger);
        controller.AddTransition(null, "Rest", null, new AnimatorCondition("Missing", AnimatorConditionMode.If));
        controller.AddTransition(null, "Falling", null, new AnimatorCondition("Falling", AnimatorConditionMode.If));
        controller.AddTransition(null, "Rest", null, new AnimatorCondition("Kill", AnimatorConditionMode.IfNot), new AnimatorCondition("Falling", AnimatorConditionMode.IfNot));
        controller.AddTransition("Rest", "Idle", exitTime: 1f);
        var animator = new GameObject("Piece").AddComponent<Animator>();
        animator.Controller = controller;

        // Nothing set: only the "if not" transition can hold.
        animator.Advance(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Rest"));
        // Rest lasts 0.5 s and 0.1 s may already have passed, so 0.6 s is enough to reach its exit
        // time.
        animator.Advance(0.6f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));

        // A trigger no transition uses stays set; it neither moves the piece nor hides the trigger set after it.
        animator.SetTrigger("Kill");
        animator.Advance(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
        animator.SetTrigger("Falling");
        animator.Advance(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Falling"));
        // A trigger is used up by the transition that takes it, so Kill, which took no part in
        // this move, stays set.
        Assert.True(animator.IsTriggerSet("Kill"));
        Assert.False(animator.IsTriggerSet("Falling"));
    }

    [Fact]
    public void Conditions_on_bools_and_ints_must_all_hold()
    {
        var (engine, animator, _, _, _) = Build();
        using var _e = engine;
        // Level is still 0 here, so the pair fails on its second condition.
        animator.SetBool("Hidden", true);
        animator.Advance(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
        animator.SetInteger("Level", 3);
        animator.Advance(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Hide"));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo().Length);
    }

    /// <summary>
    /// 0.18 s passes the events at 0.1 and 0.15 but not the one at 0.2; the next 0.05 s reaches
    /// 0.23 and passes it. The handler replaces the Explode method rather than adding to it, since
    /// "explode:3" is missing from the calls.
    /// </summary>
    [Fact]
    public void Clip_events_fire_in_time_order_even_when_one_step_passes_them_all_and_handlers_come_first()
    {
        var (engine, animator, receiver, _, _) = Build();
        using var _e = engine;
        animator.SetEventHandler("Explode", e => receiver.Calls.Add("handler:" + e.IntParameter));
        animator.Play("Falling");
        animator.Advance(0.18f);
        Assert.Equal(["landed", "sound:thud"], receiver.Calls);
        animator.Advance(0.05f);
        Assert.Equal(["landed", "sound:thud", "handler:3"], receiver.Calls);
    }

    [Fact]
    public void Unknown_states_parameters_and_receivers_are_logged_not_thrown()
    {
        var (engine, animator, _, _, _) = Build();
        using var _e = engine;
        animator.Play("NoSuchState");
        animator.SetTrigger("NoSuchTrigger");
        animator.SetBool("Level", true); // wrong type
        // This state is added after the controller was assigned, and Play still has to find it for
        // the missing receiver to be logged.
        var clip = new AnimationClip("Broken") { Length = 0.1f }.AddEvent(0.05f, "NobodyListens");
        animator.Controller!.AddState("Broken", clip);
        animator.Play("Broken");
        animator.Advance(0.1f);
        Assert.True(engine.Log.Contains("NoSuchState"));
        Assert.True(engine.Log.Contains("NoSuchTrigger"));
        Assert.True(engine.Log.Contains("NobodyListens"));
        Assert.Equal(0, animator.GetInteger("Level"));
    }

    [Fact]
    public void Curves_drive_the_transform_and_the_clip_length()
    {
        using var engine = TestEngine.Start();
        // With no frames and no set length, the clip lasts until its last key at 0.5 s. Halfway
        // through, the linear curve gives a scale of 0.5.
        var clip = new AnimationClip("Pop").AddCurve("scale", AnimationCurve.Linear(0f, 0f, 0.5f, 1f));
        Assert.Equal(0.5f, clip.Length);
        var controller = new AnimatorController();
        controller.AddState("Pop", clip);
        var go = new GameObject("Star");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Advance(0.25f);
        Assert.Equal(0.5f, go.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Animation_curve_passes_through_its_keys_and_holds_outside()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f), new Keyframe(2f, 1f));
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(2f, curve.Evaluate(1f));
        Assert.Equal(1f, curve.Evaluate(5f));
        // The range is wide on purpose of the check: it accepts different smoothings between the
        // keys 0 and 2, and fails only if the curve strays far from the middle.
        Assert.InRange(curve.Evaluate(0.5f), 0.5f, 1.5f);
    }
}
