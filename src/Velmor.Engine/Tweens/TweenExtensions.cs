/*
 * Starts tweens on transforms, interface elements, sprite renderers and cameras. The tween methods
 * build a tween through Tweening, from a getter and setter pair or from a transform and a
 * TransformChannel, and then register the animated object with SetTarget. That target is the key
 * KillTweens hands to Tweening.Kill. Apart from TweenNumber, callers give no start value: the
 * tweener reads it in Startup, so a delayed tween begins from whatever the object holds by then.
 * Single-component setters re-read the whole value on each write and replace one part of it.
 */
using System.Numerics;
using Velmor.Engine.UI;

namespace Velmor.Engine.Tweens;

/// <summary>Tweens of scene objects and interface elements; each tween's target is the object it animates.</summary>
public static class TweenExtensions
{
    // ---- transforms ----

    public static Vector3Tweener TweenMove(this Transform t, Vector3 to, float duration) =>
        Tweening.To(t, TransformChannel.Position, to, duration).SetTarget(t);

    /// <summary>
    /// The z is read at this call, not when the tween starts. If z changes during a delay, the
    /// tween moves it back to the value it had here.
    /// </summary>
    public static Vector3Tweener TweenMove(this Transform t, Vector2 to, float duration) => t.TweenMove(new Vector3(to, t.Position.Z), duration);

    /// <summary>
    /// Because the setter copies the current position and swaps in x, a y or z written meanwhile by
    /// other code survives. TweenMove would overwrite all three components.
    /// </summary>
    public static FloatTweener TweenMoveX(this Transform t, float to, float duration) =>
        Tweening.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, to, duration).SetTarget(t);

    /// <summary>
    /// Can run beside TweenMoveX on the same transform with another ease, which bends the path,
    /// since neither writes the other's component.
    /// </summary>
    public static FloatTweener TweenMoveY(this Transform t, float to, float duration) =>
        Tweening.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, to, duration).SetTarget(t);

    /// <summary>
    /// Moves in the parent's space, so the object still follows a parent that moves during the
    /// tween.
    /// </summary>
    public static Vector3Tweener TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tweening.To(t, TransformChannel.LocalPosition, to, duration).SetTarget(t);

    public static Vector3Tweener TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweening.To(t, TransformChannel.LocalScale, to, duration).SetTarget(t);

    /// <summary>
    /// Sets the same factor on all three axes, z included.
    /// </summary>
    public static Vector3Tweener TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to, to, to), duration);

    /// <summary>Rotates the local z angle to <paramref name="degrees"/> (by the difference as given: -360 is one full turn clockwise).</summary>
    public static FloatTweener TweenRotate(this Transform t, float degrees, float duration) =>
        Tweening.To(() => t.LocalRotation, v => t.LocalRotation = v, degrees, duration).SetTarget(t);

    /// <summary>
    /// The punch is an offset from the current scale, not a target: from scale 1, a punch of 0.2
    /// swings towards 1.2 and comes back to 1. SetTarget returns the tween it was given, so the
    /// cast creates nothing.
    /// </summary>
    public static PunchTweener TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        (PunchTweener)Tweening.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static PunchTweener TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        (PunchTweener)Tweening.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// The rotation is one angle, so it travels in the x of a vector to fit the vector-based punch.
    /// The setter takes x back out, and y and z stay zero.
    /// </summary>
    public static PunchTweener TweenPunchRotation(this Transform t, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        (PunchTweener)Tweening.Punch(() => new Vector3(t.LocalRotation, 0f, 0f), v => t.LocalRotation = v.X, new Vector3(degrees, 0f, 0f), duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// Strength goes to x and y with zero for z, so the shake leaves the depth of the object alone.
    /// </summary>
    public static ShakeTweener TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        (ShakeTweener)Tweening.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut).SetTarget(t);

    public static ShakeTweener TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        (ShakeTweener)Tweening.Shake(() => t.LocalScale, v => t.LocalScale = v, duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>
    /// The waypoints should not include the current position: the tweener puts the position it
    /// reads in Startup before them.
    /// </summary>
    public static PathTweener TweenPath(this Transform t, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear) =>
        (PathTweener)Tweening.Path(() => t.Position, v => t.Position = v, waypoints, duration, pathType).SetTarget(t);

    public static PathTweener TweenLocalPath(this Transform t, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear) =>
        (PathTweener)Tweening.Path(() => t.LocalPosition, v => t.LocalPosition = v, waypoints, duration, pathType).SetTarget(t);

    /// <summary>
    /// The landing point is the end value, and jumpPower is the extra height in y at the top of
    /// each hop. With two jumps in 1 second the object touches down at 0.5 and at 1.
    /// </summary>
    public static JumpTweener TweenJump(this Transform t, Vector3 to, float jumpPower, int numJumps, float duration) =>
        (JumpTweener)Tweening.Jump(() => t.Position, v => t.Position = v, to, jumpPower, numJumps, duration).SetTarget(t);

    /// <summary>
    /// The hop is added to the local y, so a rotated parent tilts the jump.
    /// </summary>
    public static JumpTweener TweenLocalJump(this Transform t, Vector3 to, float jumpPower, int numJumps, float duration) =>
        (JumpTweener)Tweening.Jump(() => t.LocalPosition, v => t.LocalPosition = v, to, jumpPower, numJumps, duration).SetTarget(t);

    /// <summary>Kills the tweens of this transform (with <paramref name="complete"/>, jumping them to their end).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweening.Kill(t, complete);

    // ---- interface ----

    public static Vector2Tweener TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        Tweening.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, duration).SetTarget(rt);

    /// <summary>
    /// Replaces x in a fresh copy of the anchored position, so it can be paired with
    /// TweenAnchorPosY.
    /// </summary>
    public static FloatTweener TweenAnchorPosX(this RectTransform rt, float to, float duration) =>
        Tweening.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, to, duration).SetTarget(rt);

    public static FloatTweener TweenAnchorPosY(this RectTransform rt, float to, float duration) =>
        Tweening.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, to, duration).SetTarget(rt);

    public static Vector2Tweener TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        Tweening.To(() => rt.SizeDelta, v => rt.SizeDelta = v, to, duration).SetTarget(rt);

    /// <summary>
    /// Writes alpha along with the colour, so it competes with a TweenFade running on the same
    /// graphic.
    /// </summary>
    public static ColorTweener TweenColor(this Graphic g, Color to, float duration) =>
        Tweening.To(() => g.Color, c => g.Color = c, to, duration).SetTarget(g);

    /// <summary>
    /// Takes red, green and blue from the graphic at each write, so a colour set during the fade is
    /// kept.
    /// </summary>
    public static FloatTweener TweenFade(this Graphic g, float to, float duration) =>
        Tweening.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, to, duration).SetTarget(g);

    public static FloatTweener TweenFill(this Image image, float to, float duration) =>
        Tweening.To(() => image.FillAmount, f => image.FillAmount = f, to, duration).SetTarget(image);

    /// <summary>
    /// Fades through the group's own alpha and leaves the colours of the graphics untouched.
    /// </summary>
    public static FloatTweener TweenFade(this CanvasGroup group, float to, float duration) =>
        Tweening.To(() => group.Alpha, a => group.Alpha = a, to, duration).SetTarget(group);

    /// <summary>Counts a label's number from one value to another (coins flying into a counter).</summary>
    public static FloatTweener TweenNumber(this Label label, float from, float to, float duration, string format = "0") =>
        (FloatTweener)Tweening.Value(from, to, duration, v => label.Text = v.ToString(format, System.Globalization.CultureInfo.InvariantCulture)).SetTarget(label);

    public static FloatTweener TweenNormalizedPosition(this ScrollRect scroll, float verticalTo, float duration) =>
        Tweening.To(() => scroll.VerticalNormalizedPosition, v => scroll.VerticalNormalizedPosition = v, verticalTo, duration).SetTarget(scroll);

    // ---- world drawing ----

    public static ColorTweener TweenColor(this SpriteRenderer r, Color to, float duration) =>
        Tweening.To(() => r.Color, c => r.Color = c, to, duration).SetTarget(r);

    public static FloatTweener TweenFade(this SpriteRenderer r, float to, float duration) =>
        Tweening.To(() => r.Color.A, a => r.Color = r.Color with { A = a }, to, duration).SetTarget(r);

    /// <summary>
    /// The target is the camera, not its transform, so a kill by target has to be given the camera.
    /// </summary>
    public static FloatTweener TweenOrthoSize(this Camera camera, float to, float duration) =>
        Tweening.To(() => camera.OrthographicSize, s => camera.OrthographicSize = s, to, duration).SetTarget(camera);
}
