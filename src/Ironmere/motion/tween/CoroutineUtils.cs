/*
 * Offers the public ways to wait and to animate positions, scales, rotations, floats, vectors,
 * colours and alphas. Transitions come in pairs, one taking a named ease type and one an
 * AnimationCurve, and both reach the same private routine. Operations on a plain value need a
 * callback to receive it, while those on an engine object write to the object and treat the
 * callback as optional. Nothing is written until a runner steps the returned routine, though some
 * alpha and renderer operations already read their target at the call. A returned enumerator
 * serves one run, so repeating a transition means calling the operation again.
 */
using System.Collections;
using System.Numerics;
using Bellows;
using Bellows.Animation;
using Bellows.Rendering;
using Bellows.UI;
using static VexaGameplay.VexaEase;
using Type = VexaGameplay.VexaEase.Type;

namespace VexaGameplay;

/// <summary>
/// Timed transitions and waits as routines. Every operation only builds a routine; the caller starts it
/// on any component's routine runner (or through <see cref="AutoExtensions"/>) and may stop it there.
/// A stopped routine leaves its target at the last written value and never calls back.
/// </summary>
public static partial class CoroutineUtils
{
    /// <summary>
    /// Waits through an engine instruction instead of counting FrameTime, so there is no
    /// unscaledTime flag: picking the clock means picking between this method and DelayRealtime.
    /// </summary>
    public static IEnumerator Delay(float delayInSeconds, Action? finishedCallback = null)
    {
        yield return new WaitForSeconds(delayInSeconds);
        finishedCallback?.Invoke();
    }

    public static IEnumerator DelayRealtime(float delayInSeconds, Action? finishedCallback = null)
    {
        yield return new WaitForSecondsRealtime(delayInSeconds);
        finishedCallback?.Invoke();
    }

    /// <summary>
    /// Counts runner steps, not seconds. With 3 frames it yields three times and calls back on the
    /// fourth step; zero or a negative count skips the loop and calls back in the first step.
    /// </summary>
    public static IEnumerator WaitFrames(int frames, Action? finishedCallback = null)
    {
        for (int i = 0; i < frames; i++) yield return null;
        finishedCallback?.Invoke();
    }

    public static IEnumerator WaitForEndOfFrame(Action? finishedCallback = null)
    {
        // The namespace is spelled out because the plain name would mean this method, not the
        // engine type.
        yield return Bellows.WaitForEndOfFrame.Instance;
        finishedCallback?.Invoke();
    }

    /// <summary>
    /// The transform's current position is ignored: the first step puts it one frame past origin.
    /// From x 0 to x 10 in 1 second, with frames of 0.1 and a curve that returns its input, the
    /// first position written is x 1.
    /// </summary>
    public static IEnumerator MoveTo(Transform transform, Vector3 origin, Vector3 target, float duration, Type type = Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => MoveWrapper(false, transform, origin, target, duration, Ease.Of(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Name either type or curve in a call: both overloads have a default there, so leaving both
    /// out fits them equally well and does not compile. The same holds for the other pairs in which
    /// both parameters are optional.
    /// </summary>
    public static IEnumerator MoveTo(Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve? curve = null,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => MoveWrapper(false, transform, origin, target, duration, Ease.Of(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Writes localPosition, so origin and target must both be given relative to the parent.
    /// </summary>
    public static IEnumerator MoveToLocal(Transform transform, Vector3 origin, Vector3 target, float duration, Type type = Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => MoveWrapper(true, transform, origin, target, duration, Ease.Of(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// A zero duration still takes two steps: the first writes the curve's value at 1, and the
    /// finished callback follows once time has advanced. A negative duration sets the target and
    /// calls back in the first step.
    /// </summary>
    public static IEnumerator MoveToLocal(Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve? curve = null,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => MoveWrapper(true, transform, origin, target, duration, Ease.Of(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// With clamp on, a curve that swings past its end is flattened. For a pop from scale 1 to 2
    /// that peaks at 2.1, the curve must return 1.1 and clamp must be false.
    /// </summary>
    public static IEnumerator ScaleTo(Transform transform, Vector3 startScale, Vector3 endScale, float duration, Type type = Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => ScaleWrapper(transform, startScale, endScale, duration, Ease.Of(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator ScaleTo(Transform transform, Vector3 startScale, Vector3 endScale, float duration, AnimationCurve? curve = null,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => ScaleWrapper(transform, startScale, endScale, duration, Ease.Of(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Turns the world rotation from whatever it is at the start. rotationSpeed is progress per
    /// second, not an angle: 0.5 takes about two seconds for a small turn and a large one alike.
    /// </summary>
    public static IEnumerator Rotate(Transform transform, Vector3 targetRot, float rotationSpeed, Type type = Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool unscaledTime = false)
        => RotateWrapper(transform, targetRot, rotationSpeed, Ease.Of(type), onValueChanged, finishedCallback, unscaledTime);

    /// <summary>
    /// There is no clamp argument, so the curve's result goes to Quat.Slerp as it is.
    /// </summary>
    public static IEnumerator Rotate(Transform transform, Vector3 targetRot, float rotationSpeed, AnimationCurve? curve = null,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool unscaledTime = false)
        => RotateWrapper(transform, targetRot, rotationSpeed, Ease.Of(curve), onValueChanged, finishedCallback, unscaledTime);

    /// <summary>
    /// Takes a fixed time where Rotate takes a speed, and has no start parameter: the starting
    /// rotation is read when the routine first runs.
    /// </summary>
    public static IEnumerator RotateTo(Transform transform, Vector3 targetRot, float duration, Type type = Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => RotateToWrapper(false, transform, targetRot, duration, Ease.Of(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Even with clamp on, the last step can ask the curve for progress above 1, so the curve
    /// should give a usable value a little past its end.
    /// </summary>
    public static IEnumerator RotateTo(Transform transform, Vector3 targetRot, float duration, AnimationCurve? curve = null,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => RotateToWrapper(false, transform, targetRot, duration, Ease.Of(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Reads and writes localRotation, so targetRot is relative to the parent. A zero duration sets
    /// the target and calls back in the first step, one step sooner than the move and scale
    /// operations.
    /// </summary>
    public static IEnumerator RotateToLocal(Transform transform, Vector3 targetRot, float duration, Type type = Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => RotateToWrapper(true, transform, targetRot, duration, Ease.Of(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator RotateToLocal(Transform transform, Vector3 targetRot, float duration, AnimationCurve? curve = null,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => RotateToWrapper(true, transform, targetRot, duration, Ease.Of(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// The finished callback comes before the ease here, while LerpVector and LerpColour have the
    /// ease first; mind this when passing arguments by position. A null value callback ends the
    /// routine on its first write with a logged error.
    /// </summary>
    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action? finishedCallback = null, Type type = Type.LINEAR, bool clamp = true, bool unscaledTime = false)
        => FloatWrapper(startValue, endValue, duration, Ease.Of(type), Sinks.Callback(valueChangedCallback, nameof(LerpFloat)), finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// endValue is not delivered separately. A caller that must land on it exactly can set it in
    /// finishedCallback.
    /// </summary>
    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action? finishedCallback = null, AnimationCurve? curve = null, bool clamp = true, bool unscaledTime = false)
        => FloatWrapper(startValue, endValue, duration, Ease.Of(curve), Sinks.Callback(valueChangedCallback, nameof(LerpFloat)), finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpVector(Vector3 startValue, Vector3 endValue, float duration, Action<Vector3> valueChangedCallback,
        Type type = Type.LINEAR, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => VectorWrapper(startValue, endValue, duration, Ease.Of(type), Sinks.Callback(valueChangedCallback, nameof(LerpVector)), finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Without clamp the last value can overshoot and stay there: from x 0 to x 10 in 1 second,
    /// with frames of 0.4 and a curve that returns its input, the final x is 12. MoveTo corrects
    /// this with its end write; this operation does not.
    /// </summary>
    public static IEnumerator LerpVector(Vector3 startValue, Vector3 endValue, float duration, Action<Vector3> valueChangedCallback,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => VectorWrapper(startValue, endValue, duration, Ease.Of(curve), Sinks.Callback(valueChangedCallback, nameof(LerpVector)), finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// startColour itself is not sent, since the first step is already one frame in. Apply it
    /// before starting the routine if it has to be seen.
    /// </summary>
    public static IEnumerator LerpColour(Color startColour, Color endColour, float duration, Action<Color> valueChangedCallback,
        Type type = Type.LINEAR, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => ColourWrapper(startColour, endColour, duration, Ease.Of(type), Sinks.Callback(valueChangedCallback, nameof(LerpColour)), finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// A negative duration calls finishedCallback without having delivered any colour.
    /// </summary>
    public static IEnumerator LerpColour(Color startColour, Color endColour, float duration, Action<Color> valueChangedCallback,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => ColourWrapper(startColour, endColour, duration, Ease.Of(curve), Sinks.Callback(valueChangedCallback, nameof(LerpColour)), finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Replaces the graphic's whole colour, alpha included, and does not look at the colour it had.
    /// Use LerpAlpha to fade while keeping the tint.
    /// </summary>
    public static IEnumerator LerpGraphicColour(Graphic graphic, Color startColour, Color endColour, float duration, Type type = Type.LINEAR,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => ColourWrapper(startColour, endColour, duration, Ease.Of(type), Sinks.Graphic(graphic, onValueChanged, nameof(LerpGraphicColour)), finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpGraphicColour(Graphic graphic, Color startColour, Color endColour, float duration, AnimationCurve? curve = null,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => ColourWrapper(startColour, endColour, duration, Ease.Of(curve), Sinks.Graphic(graphic, onValueChanged, nameof(LerpGraphicColour)), finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// The sprite is first checked when the routine writes, so one that is already gone at the call
    /// is logged on the first step.
    /// </summary>
    public static IEnumerator LerpSpriteColour(SpriteRenderer sprite, Color startColour, Color endColour, float duration, Type type = Type.LINEAR,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => ColourWrapper(startColour, endColour, duration, Ease.Of(type), Sinks.Sprite(sprite, onValueChanged), finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpSpriteColour(SpriteRenderer sprite, Color startColour, Color endColour, float duration, AnimationCurve? curve = null,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => ColourWrapper(startColour, endColour, duration, Ease.Of(curve), Sinks.Sprite(sprite, onValueChanged), finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Changes the very material object passed in, so anything else that uses the same object shows
    /// the change too.
    /// </summary>
    public static IEnumerator LerpMaterialColour(Material material, Color startColour, Color endColour, float duration, Type type = Type.LINEAR,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => ColourWrapper(startColour, endColour, duration, Ease.Of(type), Sinks.Material(material, onValueChanged, nameof(LerpMaterialColour)), finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpMaterialColour(Material material, Color startColour, Color endColour, float duration, AnimationCurve? curve = null,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => ColourWrapper(startColour, endColour, duration, Ease.Of(curve), Sinks.Material(material, onValueChanged, nameof(LerpMaterialColour)), finishedCallback, clamp, unscaledTime);

    /// <summary>Tweens the renderer's own material instance, fetched now.</summary>
    public static IEnumerator LerpRendererColour(Renderer renderer, Color startColour, Color endColour, float duration, Type type,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => EngineObject.IsAlive(renderer)
            ? LerpMaterialColour(renderer.material, startColour, endColour, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime)
            : Failed(nameof(LerpRendererColour), "renderer");

    /// <summary>
    /// A call with neither type nor curve binds to this overload, because the other one requires
    /// its type. The material is fetched at the call: if the renderer gets another one later, the
    /// transition stays on the material fetched here.
    /// </summary>
    public static IEnumerator LerpRendererColour(Renderer renderer, Color startColour, Color endColour, float duration, AnimationCurve? curve = null,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => EngineObject.IsAlive(renderer)
            ? LerpMaterialColour(renderer.material, startColour, endColour, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime)
            : Failed(nameof(LerpRendererColour), "renderer");

    /// <summary>Changes only the alpha of <paramref name="color"/>; its r, g and b stay as given.</summary>
    public static IEnumerator LerpAlpha(Color color, float startAlpha, float endAlpha, float duration, Action<Color> valueChangedCallback,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => LerpColour(color.WithAlpha(startAlpha), color.WithAlpha(endAlpha), duration, valueChangedCallback, curve, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Both end colours are built at the call, and the alpha that color came with is dropped in
    /// favour of startAlpha. The callback receives the full colour, unlike the forms with a target,
    /// which report a float.
    /// </summary>
    public static IEnumerator LerpAlpha(Color color, float startAlpha, float endAlpha, float duration, Action<Color> valueChangedCallback,
        Type type = Type.LINEAR, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => LerpColour(color.WithAlpha(startAlpha), color.WithAlpha(endAlpha), duration, valueChangedCallback, type, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Reads the graphic's r, g and b at the call, so build the routine after the tint has been
    /// set, not before.
    /// </summary>
    public static IEnumerator LerpAlpha(Graphic graphic, float startAlpha, float endAlpha, float duration, Type type = Type.LINEAR,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => GraphicAlpha(graphic, startAlpha, endAlpha, duration, Ease.Of(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// The curve has no default here, so a call with neither type nor curve binds to the overload
    /// above. The same goes for the material, renderer and canvas group pairs below.
    /// </summary>
    public static IEnumerator LerpAlpha(Graphic graphic, float startAlpha, float endAlpha, float duration, AnimationCurve? curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => GraphicAlpha(graphic, startAlpha, endAlpha, duration, Ease.Of(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// To fade from the present alpha, pass it as startAlpha: only r, g and b are taken from the
    /// material.
    /// </summary>
    public static IEnumerator LerpAlpha(Material material, float startAlpha, float endAlpha, float duration, Type type = Type.LINEAR,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => MaterialAlpha(material, startAlpha, endAlpha, duration, Ease.Of(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpAlpha(Material material, float startAlpha, float endAlpha, float duration, AnimationCurve? curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => MaterialAlpha(material, startAlpha, endAlpha, duration, Ease.Of(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Follows the renderer, not one material: each write goes to the material it has at that
    /// moment. LerpRendererColour, by contrast, holds on to the one it fetched at the call.
    /// </summary>
    public static IEnumerator LerpAlpha(Renderer renderer, float startAlpha, float endAlpha, float duration, Type type = Type.LINEAR,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => RendererAlpha(renderer, startAlpha, endAlpha, duration, Ease.Of(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpAlpha(Renderer renderer, float startAlpha, float endAlpha, float duration, AnimationCurve? curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => RendererAlpha(renderer, startAlpha, endAlpha, duration, Ease.Of(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>Unlike the other alpha forms the curve is resolved now and no wrapper step runs first.</summary>
    public static IEnumerator LerpAlpha(CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration, Type type = Type.LINEAR,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => LerpFloatInternal(startAlpha, endAlpha, duration, GetEase(type), Sinks.Group(canvasGroup, onValueChanged), finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// GetEase runs at the call, before the routine is started, but the group is first checked on
    /// the first write.
    /// </summary>
    public static IEnumerator LerpAlpha(CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration, AnimationCurve? curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
        => LerpFloatInternal(startAlpha, endAlpha, duration, GetEase(curve), Sinks.Group(canvasGroup, onValueChanged), finishedCallback, clamp, unscaledTime);
}
