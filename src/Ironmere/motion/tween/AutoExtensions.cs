/*
 * Gives transforms, graphics, sprites, materials, renderers and canvas groups one-call timed
 * transitions. Each public method passes its arguments to a CoroutineUtils builder and hands the
 * resulting IEnumerator to Start, which runs it on the CoroutineHelper instance and returns the
 * handle. Apart from AutoLerpTo, each transition comes as a pair, one eased by a VexaEase.Type and
 * one by an AnimationCurve. No handles are kept here and nothing is stopped, so a caller that
 * replaces a running transition must stop the earlier handle first, or both may write to the same
 * object.
 */
using System.Collections;
using System.Numerics;
using Bellows;
using Bellows.Animation;
using Bellows.Rendering;
using Bellows.UI;
using VexaCore.Utils;
using VexaGameplay;

/// <summary>
/// The timed transitions of <see cref="CoroutineUtils"/>, built and started at once on the shared
/// <see cref="CoroutineHelper"/>; stop one with <c>CoroutineHelper.Instance.Stop(handle)</c>.
/// </summary>
public static class AutoExtensions
{
    /// <summary>
    /// The transform's present position is not read here, so pass it as origin to begin from where
    /// the object stands. A call has to give type or curve: with both left out, this overload and
    /// the next fit equally well and the compiler rejects the call as ambiguous.
    /// </summary>
    public static Routine AutoMoveTo(this Transform transform, Vector3 origin, Vector3 target, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.MoveTo(transform, origin, target, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// A literal null after duration picks this overload, since null does not convert to an enum,
    /// while a literal 0 converts to VexaEase.Type and picks the other one.
    /// </summary>
    public static Routine AutoMoveTo(this Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve? curve = null, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.MoveTo(transform, origin, target, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Local counterpart of AutoMoveTo: under a parent that is moved, turned or scaled, the same
    /// two points mean a different place, so don't swap the methods without converting the points.
    /// </summary>
    public static Routine AutoMoveToLocal(this Transform transform, Vector3 origin, Vector3 target, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.MoveToLocal(transform, origin, target, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Naming only a later argument, such as finishedCallback, does not settle the overload,
    /// because type and curve both have defaults. Name one of those as well.
    /// </summary>
    public static Routine AutoMoveToLocal(this Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve? curve = null, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.MoveToLocal(transform, origin, target, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Both ends are given per axis, and the current scale is not read here. Growing evenly from
    /// nothing takes Vector3.Zero and Vector3.One.
    /// </summary>
    public static Routine AutoScaleTo(this Transform transform, Vector3 startScale, Vector3 endScale, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.ScaleTo(transform, startScale, endScale, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// onValueChanged comes before finishedCallback, so a parameterless lambda meant for the end
    /// must be passed by name when the value callback is skipped.
    /// </summary>
    public static Routine AutoScaleTo(this Transform transform, Vector3 startScale, Vector3 endScale, float duration, AnimationCurve? curve = null, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.ScaleTo(transform, startScale, endScale, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The number after the target is a speed, where the other transitions take a duration. There
    /// is no clamp flag either, so the bool after the callbacks is unscaledTime here but clamp in
    /// AutoRotateTo.
    /// </summary>
    public static Routine AutoRotate(this Transform transform, Vector3 targetRot, float rotationSpeed, VexaEase.Type type = VexaEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool unscaledTime = false)
        => Start(CoroutineUtils.Rotate(transform, targetRot, rotationSpeed, type, onValueChanged, finishedCallback, unscaledTime));

    /// <summary>
    /// Because AutoRotateTo accepts the same leading arguments, changing one method name to the
    /// other still compiles but turns a 2 from a speed into a duration.
    /// </summary>
    public static Routine AutoRotate(this Transform transform, Vector3 targetRot, float rotationSpeed, AnimationCurve? curve = null, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool unscaledTime = false)
        => Start(CoroutineUtils.Rotate(transform, targetRot, rotationSpeed, curve, onValueChanged, finishedCallback, unscaledTime));

    /// <summary>
    /// Unlike the moves and scales, this takes no starting value: only targetRot goes to the
    /// builder, so the caller cannot choose the start through this call.
    /// </summary>
    public static Routine AutoRotateTo(this Transform transform, Vector3 targetRot, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.RotateTo(transform, targetRot, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The target is a Vector3, not a Quaternion, and onValueChanged is handed a Vector3 too.
    /// </summary>
    public static Routine AutoRotateTo(this Transform transform, Vector3 targetRot, float duration, AnimationCurve? curve = null, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.RotateTo(transform, targetRot, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Takes the same arguments as AutoRotateTo but builds with RotateToLocal, so under a turned
    /// parent the same targetRot means a different final orientation.
    /// </summary>
    public static Routine AutoRotateToLocal(this Transform transform, Vector3 targetRot, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.RotateToLocal(transform, targetRot, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    public static Routine AutoRotateToLocal(this Transform transform, Vector3 targetRot, float duration, AnimationCurve? curve = null, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.RotateToLocal(transform, targetRot, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// A Color includes alpha, so this can fade as well as tint. Give both ends the same alpha to
    /// change the tint alone, or use AutoLerpAlphaTo to change only the fade.
    /// </summary>
    public static Routine AutoLerpColourTo(this Graphic graphic, Color startColour, Color endColour, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpGraphicColour(graphic, startColour, endColour, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    public static Routine AutoLerpColourTo(this Graphic graphic, Color startColour, Color endColour, float duration, AnimationCurve? curve = null, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpGraphicColour(graphic, startColour, endColour, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The receiver's declared type picks the builder at compile time: a variable declared as
    /// SpriteRenderer comes here, while one declared as Renderer goes to LerpRendererColour
    /// whatever the object is at run time.
    /// </summary>
    public static Routine AutoLerpColourTo(this SpriteRenderer sprite, Color startColour, Color endColour, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpSpriteColour(sprite, startColour, endColour, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    public static Routine AutoLerpColourTo(this SpriteRenderer sprite, Color startColour, Color endColour, float duration, AnimationCurve? curve = null, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpSpriteColour(sprite, startColour, endColour, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Works on the very Material object passed in, so whatever else is drawn with that same object
    /// changes along with it.
    /// </summary>
    public static Routine AutoLerpColourTo(this Material material, Color startColour, Color endColour, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpMaterialColour(material, startColour, endColour, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    public static Routine AutoLerpColourTo(this Material material, Color startColour, Color endColour, float duration, AnimationCurve? curve = null, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpMaterialColour(material, startColour, endColour, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// type has no default here, unlike in the other colour pairs, so a Renderer call that gives no
    /// easing is not ambiguous and goes to the curve overload.
    /// </summary>
    public static Routine AutoLerpColourTo(this Renderer renderer, Color startColour, Color endColour, float duration, VexaEase.Type type, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpRendererColour(renderer, startColour, endColour, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Takes the short form: renderer.AutoLerpColourTo(a, b, 0.5f) lands here and passes a null
    /// curve on. Giving type a default in the overload above would make such calls ambiguous.
    /// </summary>
    public static Routine AutoLerpColourTo(this Renderer renderer, Color startColour, Color endColour, float duration, AnimationCurve? curve = null, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpRendererColour(renderer, startColour, endColour, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// In the alpha pairs it is type that has the default and curve that must be given, so
    /// graphic.AutoLerpAlphaTo(0f, 1f, 0.3f) resolves here with LINEAR.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Graphic graphic, float startAlpha, float endAlpha, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpAlpha(graphic, startAlpha, endAlpha, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// curve may be null but has to be written out. A default for it would make the short calls
    /// that now reach the type overload ambiguous.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Graphic graphic, float startAlpha, float endAlpha, float duration, AnimationCurve? curve, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpAlpha(graphic, startAlpha, endAlpha, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The four alpha targets share the builder name LerpAlpha, and the type of the first argument
    /// selects the version, whereas each colour target has a builder name of its own.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Material material, float startAlpha, float endAlpha, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpAlpha(material, startAlpha, endAlpha, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The value callback receives a float here, so a handler written for the colour transitions
    /// does not fit.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Material material, float startAlpha, float endAlpha, float duration, AnimationCurve? curve, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpAlpha(material, startAlpha, endAlpha, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The short form differs from the renderer's colour pair: without an easing, this one passes
    /// LINEAR, while AutoLerpColourTo passes a null curve.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Renderer renderer, float startAlpha, float endAlpha, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpAlpha(renderer, startAlpha, endAlpha, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Naming the last argument, as in (1f, 0f, 0.5f, curve, unscaledTime: true), skips both
    /// callbacks and leaves clamp on.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Renderer renderer, float startAlpha, float endAlpha, float duration, AnimationCurve? curve, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpAlpha(renderer, startAlpha, endAlpha, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// For a fade that must play while the time scale is 0, pass unscaledTime as true: scaled frame
    /// time is then 0 and the fade would not advance.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration, VexaEase.Type type = VexaEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpAlpha(canvasGroup, startAlpha, endAlpha, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// When there is no helper to run it, the built routine is dropped, so essential clean-up
    /// should not depend on finishedCallback alone.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration, AnimationCurve? curve, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => Start(CoroutineUtils.LerpAlpha(canvasGroup, startAlpha, endAlpha, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>Always runs on the scaled frame time.</summary>
    public static Routine AutoLerpTo(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action? finishedCallback = null, VexaEase.Type type = VexaEase.Type.LINEAR, bool clamp = true)
        => Start(CoroutineUtils.LerpFloat(startValue, endValue, duration, valueChangedCallback, finishedCallback, type, clamp, unscaledTime: false));

    // With no runner (the game is quitting) nothing starts and the handle is the invalid one.
    private static Routine Start(IEnumerator routine) => CoroutineHelper.Instance is { } helper ? helper.Run(routine) : default;
}
