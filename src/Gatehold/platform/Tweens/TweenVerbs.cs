namespace Gatehold.Platform;

/// <summary>
/// The tween verbs on transforms, UI elements and lights. Each starts a tween on the scene of the target's
/// object and returns its <see cref="Tween"/> handle for settings (<c>SetEase</c>, <c>SetDelay</c>, <c>SetLoops</c>,
/// <c>SetRealTime</c>, <c>OnComplete</c>). Unless set otherwise a tween plays once, on game time, with the
/// default ease <see cref="Ease.OutQuad"/>; its start values are taken when it begins (in the next frame,
/// after its delay). Templates (objects in no scene) cannot be tweened.
/// </summary>
public static class TweenVerbs
{
    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float seconds) =>
        EngineOf(transform).Vector(TweenKind.Move, transform, to, seconds);

    /// <summary>Moves to a position local to the parent.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float seconds) =>
        EngineOf(transform).Vector(TweenKind.LocalMove, transform, to, seconds);

    /// <summary>Moves the world x to <paramref name="to"/>; y and z stay free for others to change.</summary>
    public static Tween TweenMoveX(this Transform transform, float to, float seconds) =>
        EngineOf(transform).Axis(TweenKind.MoveAxis, transform, 0, to, seconds);

    /// <summary>Moves the world y (height) to <paramref name="to"/>; x and z stay free.</summary>
    public static Tween TweenMoveY(this Transform transform, float to, float seconds) =>
        EngineOf(transform).Axis(TweenKind.MoveAxis, transform, 1, to, seconds);

    /// <summary>Moves the world z to <paramref name="to"/>; x and y stay free.</summary>
    public static Tween TweenMoveZ(this Transform transform, float to, float seconds) =>
        EngineOf(transform).Axis(TweenKind.MoveAxis, transform, 2, to, seconds);

    public static Tween TweenLocalMoveX(this Transform transform, float to, float seconds) =>
        EngineOf(transform).Axis(TweenKind.LocalMoveAxis, transform, 0, to, seconds);

    public static Tween TweenLocalMoveY(this Transform transform, float to, float seconds) =>
        EngineOf(transform).Axis(TweenKind.LocalMoveAxis, transform, 1, to, seconds);

    public static Tween TweenLocalMoveZ(this Transform transform, float to, float seconds) =>
        EngineOf(transform).Axis(TweenKind.LocalMoveAxis, transform, 2, to, seconds);

    /// <summary>Turns to the world Euler angles (degrees). <see cref="RotateMode.Fast"/> takes the shortest way
    /// to that orientation (so (0, 360, 0) from (0, 0, 0) does not move); <see cref="RotateMode.FastBeyond360"/>
    /// interpolates the angles themselves (0 to 360 is a full turn).</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 euler, float seconds, RotateMode mode = RotateMode.Fast) =>
        EngineOf(transform).Rotate(TweenKind.Rotate, transform, euler, seconds, mode);

    /// <summary>Turns to the Euler angles (degrees) local to the parent; modes as for <see cref="TweenRotate"/>.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 euler, float seconds, RotateMode mode = RotateMode.Fast) =>
        EngineOf(transform).Rotate(TweenKind.LocalRotate, transform, euler, seconds, mode);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float seconds) =>
        EngineOf(transform).Vector(TweenKind.Scale, transform, to, seconds);

    /// <summary>Scales the local scale to <paramref name="to"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float to, float seconds) =>
        EngineOf(transform).Vector(TweenKind.Scale, transform, new Vector3(to), seconds);

    /// <summary>Punches the local scale by <paramref name="punch"/> and lets it swing back: <paramref name="vibrato"/>
    /// oscillations that die away over the duration; <paramref name="elasticity"/> (0 to 1) scales the swings past
    /// the start scale. Ends exactly at the start scale.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        EngineOf(transform).Punch(transform, punch, seconds, vibrato, elasticity);

    /// <summary>Fades the alpha of a text or image to <paramref name="alpha"/> (0 to 1).</summary>
    public static Tween TweenFade(this UiGraphic graphic, float alpha, float seconds) =>
        EngineOf(graphic).Fade(graphic, alpha, seconds);

    /// <summary>Changes the fill amount of an image to <paramref name="amount"/> (0 to 1).</summary>
    public static Tween TweenFill(this UiImage image, float amount, float seconds) =>
        EngineOf(image).Fill(image, amount, seconds);

    /// <summary>Moves a UI element's anchored position to <paramref name="position"/> (canvas units).</summary>
    public static Tween TweenAnchorPos(this UiRect rect, Vector2 position, float seconds) =>
        EngineOf(rect).AnchorPos(rect, position, seconds);

    /// <summary>Changes a light's intensity to <paramref name="value"/>.</summary>
    public static Tween TweenIntensity(this Light light, float value, float seconds) =>
        EngineOf(light).Intensity(light, value, seconds);

    /// <summary>Stops every tween of the object's transform and components (not its children); completions run
    /// only with <paramref name="complete"/>. Returns how many were stopped (0 for a template).</summary>
    public static int TweenKill(this GameObject target, bool complete = false) =>
        target.Scene?.Tweens.KillAll(target, complete) ?? 0;

    /// <summary>Stops every tween of the transform (move, rotate, scale, punch).</summary>
    public static int TweenKill(this Transform target, bool complete = false) =>
        target.GameObject.Scene?.Tweens.KillAll(target, complete) ?? 0;

    /// <summary>Stops every tween of the component (a fade, fill, anchored position or intensity).</summary>
    public static int TweenKill(this Component target, bool complete = false) =>
        target.GameObject.Scene?.Tweens.KillAll(target, complete) ?? 0;

    private static TweenEngine EngineOf(Transform transform) => EngineOf(transform.GameObject);

    private static TweenEngine EngineOf(Component component) => EngineOf(component.GameObject);

    private static TweenEngine EngineOf(GameObject go) =>
        go.Scene?.Tweens ?? throw new InvalidOperationException($"cannot tween '{go.Name}': it is a template in no scene (tween its copies)");
}
