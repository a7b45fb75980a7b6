/*
 * Runs the timed transitions step by step: each routine turns elapsed time into progress, bends it
 * through an ease curve, blends two values and hands the result to a target. Moves, scales,
 * floats, vectors and colours go through the generic DurationStep, which takes the blend as a type
 * parameter and the target as a write delegate that can end the run. The two rotation routines
 * keep loops of their own, since they read their starting rotation from the transform and test for
 * the end differently. Progress lives in each routine's locals, so two transitions meet only if
 * they write to the same target.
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

// The routines behind the public operations. The wrappers resolve their curve in their first step and
// then wait on the inner routine, whose first step the runner runs at once, so the first value is still
// written in the frame the wrapper starts.
public static partial class CoroutineUtils
{
    private static IEnumerator MoveWrapper(bool isLocal, Transform transform, Vector3 origin, Vector3 target, float duration, Ease ease,
        Action<Vector3>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        var function = ease.Resolve();
        // Nothing follows this yield, so the finished callback, which the inner routine calls, has
        // already run when code waiting on the wrapper resumes.
        yield return MoveToInternal(isLocal, transform, origin, target, duration, function, onValueChanged, finishedCallback, clamp, unscaledTime);
    }

    private static IEnumerator ScaleWrapper(Transform transform, Vector3 startScale, Vector3 endScale, float duration, Ease ease,
        Action<Vector3>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        var function = ease.Resolve();
        yield return ScaleToInternal(transform, startScale, endScale, duration, function, onValueChanged, finishedCallback, clamp, unscaledTime);
    }

    private static IEnumerator RotateWrapper(Transform transform, Vector3 targetRot, float rotationSpeed, Ease ease,
        Action<Vector3>? onValueChanged, Action? finishedCallback, bool unscaledTime)
    {
        var function = ease.Resolve();
        yield return RotateInternal(transform, targetRot, rotationSpeed, function, onValueChanged, finishedCallback, unscaledTime);
    }

    private static IEnumerator RotateToWrapper(bool isLocal, Transform transform, Vector3 targetRot, float duration, Ease ease,
        Action<Vector3>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        var function = ease.Resolve();
        yield return RotateToInternal(isLocal, transform, targetRot, duration, function, onValueChanged, finishedCallback, clamp, unscaledTime);
    }

    /// <summary>
    /// The sink arrives with its target and callback already bound, so this wrapper, like the
    /// vector and colour ones, does not know where the values go.
    /// </summary>
    private static IEnumerator FloatWrapper(float startValue, float endValue, float duration, Ease ease, Func<float, bool> sink,
        Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        var function = ease.Resolve();
        yield return LerpFloatInternal(startValue, endValue, duration, function, sink, finishedCallback, clamp, unscaledTime);
    }

    private static IEnumerator VectorWrapper(Vector3 startValue, Vector3 endValue, float duration, Ease ease, Func<Vector3, bool> sink,
        Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        var function = ease.Resolve();
        yield return LerpVectorInternal(startValue, endValue, duration, function, sink, finishedCallback, clamp, unscaledTime);
    }

    private static IEnumerator ColourWrapper(Color startColour, Color endColour, float duration, Ease ease, Func<Color, bool> sink,
        Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        var function = ease.Resolve();
        yield return LerpColourInternal(startColour, endColour, duration, function, sink, finishedCallback, clamp, unscaledTime);
    }

    /// <summary>
    /// Not an iterator, so the body runs when the operation is called, not when the routine starts.
    /// Red, green and blue are read once here and written back on each step, so a tint applied
    /// elsewhere during the fade is overwritten.
    /// </summary>
    private static IEnumerator GraphicAlpha(Graphic graphic, float startAlpha, float endAlpha, float duration, Ease ease,
        Action<float>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        if (!EngineObject.IsAlive(graphic)) return Failed(nameof(LerpAlpha), "graphic");
        var colour = graphic.color;
        return ColourWrapper(colour.WithAlpha(startAlpha), colour.WithAlpha(endAlpha), duration, ease,
            Sinks.GraphicAlpha(graphic, onValueChanged), finishedCallback, clamp, unscaledTime);
    }

    /// <summary>
    /// Fixes the colour at the call, as GraphicAlpha does: a material recoloured between building
    /// and starting the routine goes back to the r, g and b read here.
    /// </summary>
    private static IEnumerator MaterialAlpha(Material material, float startAlpha, float endAlpha, float duration, Ease ease,
        Action<float>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        if (!EngineObject.IsAlive(material)) return Failed(nameof(LerpAlpha), "material");
        var colour = material.color;
        return ColourWrapper(colour.WithAlpha(startAlpha), colour.WithAlpha(endAlpha), duration, ease,
            Sinks.MaterialAlpha(material, onValueChanged), finishedCallback, clamp, unscaledTime);
    }

    private static IEnumerator RendererAlpha(Renderer renderer, float startAlpha, float endAlpha, float duration, Ease ease,
        Action<float>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        if (!EngineObject.IsAlive(renderer)) return Failed(nameof(LerpAlpha), "renderer");
        // The base colour comes from the material the renderer has now, while the sink looks the
        // material up on each write. After a swap, the new material therefore receives the r, g
        // and b of the old one.
        var colour = renderer.material.color;
        return ColourWrapper(colour.WithAlpha(startAlpha), colour.WithAlpha(endAlpha), duration, ease,
            Sinks.RendererAlpha(renderer, onValueChanged), finishedCallback, clamp, unscaledTime);
    }

    private static IEnumerator MoveToInternal(bool isLocal, Transform transform, Vector3 origin, Vector3 target, float duration,
        EaseFunction function, Action<Vector3>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        string operation = isLocal ? nameof(MoveToLocal) : nameof(MoveTo);
        // Two sinks on one transform: the second has no value callback, so the exact end position
        // is set without being reported. A listener last hears the value of the step before.
        return DurationStep<Vector3, VectorLerp>(origin, target, duration, function,
            Sinks.Position(transform, isLocal, onValueChanged, operation), Sinks.Position(transform, isLocal, null, operation),
            finishedCallback, clamp, unscaledTime);
    }

    private static IEnumerator ScaleToInternal(Transform transform, Vector3 startScale, Vector3 endScale, float duration,
        EaseFunction function, Action<Vector3>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
        => DurationStep<Vector3, VectorLerp>(startScale, endScale, duration, function,
            Sinks.Scale(transform, onValueChanged), Sinks.Scale(transform, null), finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// With no end write, the last value the sink gets is the curve's own result. From 0 to 10 with
    /// clamp on, a curve that gives 0.98 at progress 1 leaves the value at about 9.8.
    /// </summary>
    private static IEnumerator LerpFloatInternal(float startValue, float endValue, float duration, EaseFunction function,
        Func<float, bool> sink, Action? finishedCallback, bool clamp, bool unscaledTime)
        => DurationStep<float, FloatLerp>(startValue, endValue, duration, function, sink, null, finishedCallback, clamp, unscaledTime);

    private static IEnumerator LerpVectorInternal(Vector3 startValue, Vector3 endValue, float duration, EaseFunction function,
        Func<Vector3, bool> sink, Action? finishedCallback, bool clamp, bool unscaledTime)
        => DurationStep<Vector3, VectorLerp>(startValue, endValue, duration, function, sink, null, finishedCallback, clamp, unscaledTime);

    private static IEnumerator LerpColourInternal(Color startColour, Color endColour, float duration, EaseFunction function,
        Func<Color, bool> sink, Action? finishedCallback, bool clamp, bool unscaledTime)
        => DurationStep<Color, ColourLerp>(startColour, endColour, duration, function, sink, null, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// The duration step every timed value transition shares. The exact end value (where there is one)
    /// and the finished call come one frame after the first step whose elapsed time passed the duration.
    /// A sink that returns false has logged a missing target: the routine ends with no further writes.
    /// </summary>
    private static IEnumerator DurationStep<T, TLerp>(T start, T end, float duration, EaseFunction function,
        Func<T, bool> write, Func<T, bool>? writeEnd, Action? finishedCallback, bool clamp, bool unscaledTime)
        where TLerp : struct, ILerp<T>
    {
        // With a duration of 1 and frames of 0.4 the steps write at progress 0.4, 0.8 and 1.2, the
        // last cut to 1 if clamp is set, and the fourth step finishes. With frames of 0.5 elapsed
        // lands on exactly 1, which still counts as running, so a third write comes before the
        // end.
        float elapsed = 0f;
        while (true)
        {
            // Written as a negation so a NaN duration ends the transition instead of running forever.
            if (!(elapsed <= duration))
            {
                // If the target is gone by now the finished callback is skipped as well: it
                // signals completion, not merely that the routine ended.
                if (writeEnd is not null && !writeEnd(end)) yield break;
                finishedCallback?.Invoke();
                yield break;
            }

            // Time is added before the write, so the start value itself is not written; the first
            // value is already one frame in.
            elapsed += FrameTime(unscaledTime);
            float t = elapsed / duration;
            // Only a zero or vanishing duration gets here (0/0 in a frame with no time, dt/0 otherwise). Such a
            // transition is complete; unclamped, a NaN or infinite progress would reach the target.
            if (!float.IsFinite(t)) t = 1f;
            // Clamped twice: going in, so the last step reads the curve at 1 at most, and coming
            // out, so a curve result of 1.1 or -0.1 is flattened to 1 or 0. A curve meant to
            // overshoot needs clamp off.
            if (clamp) t = Maths.Clamp01(t);
            float e = function(t);
            if (clamp) e = Maths.Clamp01(e);
            if (!write(default(TLerp).Lerp(start, end, e))) yield break;
            yield return null;
        }
    }

    private static IEnumerator RotateToInternal(bool isLocal, Transform transform, Vector3 targetRot, float duration,
        EaseFunction function, Action<Vector3>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        string operation = isLocal ? nameof(RotateToLocal) : nameof(RotateTo);
        if (!EngineObject.IsAlive(transform))
        {
            Sinks.Missing(operation, "transform");
            yield break;
        }
        // Read when the routine first runs, not when it is built, so a rotation queued behind
        // another starts from wherever that one left the transform.
        var start = isLocal ? transform.localRotation : transform.rotation;
        var end = Quat.Euler(targetRot);
        // With a duration of 1 and frames of 0.5 this writes at 0.5 and 1 and finishes in the
        // third step, one step sooner than DurationStep, because reaching the duration already
        // counts as done.
        float time = 0f;
        while (true)
        {
            // Checked on each step because the target can go away between frames; the finished
            // callback is not called then.
            if (!EngineObject.IsAlive(transform))
            {
                Sinks.Missing(operation, "transform");
                yield break;
            }
            // Strict, unlike the duration step: a zero duration ends in the first step.
            if (!(time < duration))
            {
                SetRotation(transform, isLocal, end);
                finishedCallback?.Invoke();
                yield break;
            }

            time += FrameTime(unscaledTime);
            // The test above lets only a duration greater than time through, so this does not
            // divide by zero. Progress is not limited before the curve: with a duration of 1 and
            // frames of 0.4 the last call asks for 1.2, and clamp acts only through the choice of
            // blend below.
            float e = function(time / duration);
            var rot = clamp ? Quat.Lerp(start, end, e) : Quat.LerpUnclamped(start, end, e);
            SetRotation(transform, isLocal, rot);
            onValueChanged?.Invoke(Quat.ToEuler(rot));
            yield return null;
        }
    }

    private static IEnumerator RotateInternal(Transform transform, Vector3 targetRot, float rotationSpeed, EaseFunction function,
        Action<Vector3>? onValueChanged, Action? finishedCallback, bool unscaledTime)
    {
        if (!EngineObject.IsAlive(transform))
        {
            Sinks.Missing(nameof(Rotate), "transform");
            yield break;
        }
        var from = transform.rotation;
        var to = Quat.Euler(targetRot);
        // Progress, not seconds: a speed of 2 takes half a second. With frames of 0.25 the steps
        // show the curve at 0 and 0.5, and the third reaches 1 and finishes. Getting there needs a
        // positive speed.
        float t = 0f;
        bool first = true;
        while (true)
        {
            if (!EngineObject.IsAlive(transform))
            {
                Sinks.Missing(nameof(Rotate), "transform");
                yield break;
            }
            // The first frame always shows the curve at 0, without advancing.
            if (!first)
            {
                t += FrameTime(unscaledTime) * rotationSpeed;
                // Negated so that a NaN progress also ends the rotation at its target.
                if (!(t < 1f))
                {
                    transform.rotation = to;
                    finishedCallback?.Invoke();
                    yield break;
                }
            }
            first = false;

            float e = function(t);
            transform.rotation = Quat.Slerp(from, to, e);
            onValueChanged?.Invoke(Quat.ToEuler(transform.rotation));
            yield return null;
        }
    }

    /// <summary>
    /// Being an iterator, it logs when the routine is started, not when the operation is called.
    /// Callers get a routine they can start as usual, and it ends without the finished callback.
    /// </summary>
    private static IEnumerator Failed(string operation, string what)
    {
        Sinks.Missing(operation, what);
        yield break;
    }

    /// <summary>
    /// Asked once per step. A frame that adds zero makes no progress, yet the running transition
    /// still writes and reports its value again.
    /// </summary>
    private static float FrameTime(bool unscaledTime) => unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;

    private static void SetRotation(Transform transform, bool isLocal, Quaternion rotation)
    {
        if (isLocal) transform.localRotation = rotation;
        else transform.rotation = rotation;
    }

    /// <summary>The curve of a transition, named by a type or by an authored curve, resolved when it starts.</summary>
    private readonly struct Ease
    {
        private readonly Type _type;
        private readonly AnimationCurve? _curve;
        /// <summary>
        /// Kept apart from _curve because a null curve is still a curve choice: it must reach the
        /// curve overload of GetEase and not fall back to _type.
        /// </summary>
        private readonly bool _fromCurve;

        private Ease(Type type, AnimationCurve? curve, bool fromCurve)
        {
            _type = type;
            _curve = curve;
            _fromCurve = fromCurve;
        }

        public static Ease Of(Type type) => new(type, null, false);

        /// <summary>
        /// LINEAR only fills the field; Resolve does not read _type when the curve flag is set.
        /// </summary>
        public static Ease Of(AnimationCurve? curve) => new(Type.LINEAR, curve, true);

        public EaseFunction Resolve() => _fromCurve ? GetEase(_curve) : GetEase(_type);
    }

    /// <summary>
    /// The blend is a struct type parameter, so DurationStep calls it on default(TLerp) with no
    /// instance or delegate to pass around. Implementations cannot carry state from one step to the
    /// next.
    /// </summary>
    private interface ILerp<T>
    {
        T Lerp(T a, T b, float e);
    }

    private readonly struct FloatLerp : ILerp<float>
    {
        /// <summary>
        /// The factor is not limited here: from 10 to 20, 1.2 gives 22. Keeping it in range is left
        /// to the clamp flag in DurationStep.
        /// </summary>
        public float Lerp(float a, float b, float e) => a + (b - a) * e;
    }

    private readonly struct VectorLerp : ILerp<Vector3>
    {
        public Vector3 Lerp(Vector3 a, Vector3 b, float e) => a + (b - a) * e;
    }

    private readonly struct ColourLerp : ILerp<Color>
    {
        public Color Lerp(Color a, Color b, float e) => Color.LerpUnclamped(a, b, e);
    }
}
