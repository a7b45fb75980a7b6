/*
 * Builds the write delegates that the duration routines call once per step with the blended value.
 * Each factory binds a target and an optional listener into a closure, and the closure's bool
 * result steers the loop: true carries on, false ends the routine without its finished callback.
 * Checks are made at write time, not when the delegate is built, because a target can disappear
 * between two frames. The rotation routines do not use these delegates and share only the logging.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Bellows.UI;

namespace VexaGameplay;

public static partial class CoroutineUtils
{
    /// <summary>
    /// Where a transition's values go. Each sink checks its target before writing, logs a missing one
    /// and answers false so the routine ends there.
    /// </summary>
    private static class Sinks
    {
        /// <summary>
        /// Only logs. Stopping is up to the caller, by returning false from a sink or by leaving
        /// the routine.
        /// </summary>
        public static void Missing(string operation, string what)
            => Log.Error($"{operation}: the {what} is missing, so the transition stops here.");

        /// <summary>
        /// The null test sits inside the returned delegate, so a missing callback is reported on
        /// the first write and not when the operation is called.
        /// </summary>
        public static Func<T, bool> Callback<T>(Action<T>? callback, string operation) => value =>
        {
            if (callback is null)
            {
                Missing(operation, "value callback");
                return false;
            }
            callback(value);
            return true;
        };

        /// <summary>
        /// The transform is written before the callback runs, so a listener that reads it back
        /// finds the new position. If the listener destroys the transform, the next write notices.
        /// </summary>
        public static Func<Vector3, bool> Position(Transform transform, bool isLocal, Action<Vector3>? onValueChanged, string operation) => value =>
        {
            if (!EngineObject.IsAlive(transform))
            {
                Missing(operation, "transform");
                return false;
            }
            if (isLocal) transform.localPosition = value;
            else transform.position = value;
            onValueChanged?.Invoke(value);
            return true;
        };

        /// <summary>
        /// Takes no operation name, because scaling has no separate local form to tell apart in the
        /// log.
        /// </summary>
        public static Func<Vector3, bool> Scale(Transform transform, Action<Vector3>? onValueChanged) => value =>
        {
            if (!EngineObject.IsAlive(transform))
            {
                Missing(nameof(ScaleTo), "transform");
                return false;
            }
            transform.localScale = value;
            onValueChanged?.Invoke(value);
            return true;
        };

        public static Func<Color, bool> Graphic(Graphic graphic, Action<Color>? onValueChanged, string operation) => value =>
        {
            if (!EngineObject.IsAlive(graphic))
            {
                Missing(operation, "graphic");
                return false;
            }
            graphic.color = value;
            onValueChanged?.Invoke(value);
            return true;
        };

        public static Func<Color, bool> Sprite(SpriteRenderer sprite, Action<Color>? onValueChanged) => value =>
        {
            if (!EngineObject.IsAlive(sprite))
            {
                Missing(nameof(LerpSpriteColour), "sprite renderer");
                return false;
            }
            sprite.color = value;
            onValueChanged?.Invoke(value);
            return true;
        };

        /// <summary>
        /// Renderer colour transitions arrive here too, through LerpMaterialColour, so it is the
        /// material that is checked and that name which is logged, not the renderer's.
        /// </summary>
        public static Func<Color, bool> Material(Material material, Action<Color>? onValueChanged, string operation) => value =>
        {
            if (!EngineObject.IsAlive(material))
            {
                Missing(operation, "material");
                return false;
            }
            material.color = value;
            onValueChanged?.Invoke(value);
            return true;
        };

        /// <summary>
        /// Writes a whole colour but reports only its alpha; r, g and b are the constants its
        /// builder took from the graphic.
        /// </summary>
        public static Func<Color, bool> GraphicAlpha(Graphic graphic, Action<float>? onValueChanged) => value =>
        {
            if (!EngineObject.IsAlive(graphic))
            {
                Missing(nameof(LerpAlpha), "graphic");
                return false;
            }
            graphic.color = value;
            onValueChanged?.Invoke(value.a);
            return true;
        };

        public static Func<Color, bool> MaterialAlpha(Material material, Action<float>? onValueChanged) => value =>
        {
            if (!EngineObject.IsAlive(material))
            {
                Missing(nameof(LerpAlpha), "material");
                return false;
            }
            material.color = value;
            onValueChanged?.Invoke(value.a);
            return true;
        };

        // The material instance is fetched again on every write, so a renderer whose materials were
        // swapped meanwhile is still the one that changes.
        public static Func<Color, bool> RendererAlpha(Renderer renderer, Action<float>? onValueChanged) => value =>
        {
            if (!EngineObject.IsAlive(renderer))
            {
                Missing(nameof(LerpAlpha), "renderer");
                return false;
            }
            renderer.material.color = value;
            onValueChanged?.Invoke(value.a);
            return true;
        };

        /// <summary>
        /// A group's alpha is a plain float, so there is no base colour to read or preserve and the
        /// value takes the float path.
        /// </summary>
        public static Func<float, bool> Group(CanvasGroup group, Action<float>? onValueChanged) => value =>
        {
            if (!EngineObject.IsAlive(group))
            {
                Missing(nameof(LerpAlpha), "canvas group");
                return false;
            }
            group.alpha = value;
            onValueChanged?.Invoke(value);
            return true;
        };
    }
}
