using System.Numerics;
using Bellows.Rendering;
using Bellows.UI;

namespace Bellows.Animation;

/// <summary>
/// What one animator's clips write to: each (path, property) pair becomes a channel on a slot (one animated
/// object). Built once per controller; a slot whose object is missing or destroyed is looked up again when it
/// is next written, by a walk that allocates nothing. A channel that no playing state drives any more is given back
/// the value it had before the animator first drove it, once; after that it is left to code.
/// </summary>
internal sealed class AnimationBindings
{
    private struct Slot
    {
        public string Path;
        public Transform? Target;
        public bool Looked;
        public Graphic? Graphic;
        public Material? Material;
        public CanvasGroup? Group;
        public bool ComponentsLooked;
        // Euler angles as last written, so axes no curve drives keep their authored value across the
        // quaternion round trip (reading Euler back from a rotation may flip it to an equivalent triple).
        public Vector3 Euler;
        public Quaternion WrittenRotation;
        public bool EulerKnown;
        public int Mask;
        public int Stamp;
        public Vector3 Position, Angles, Scale;
        public Vector2 Anchored;
        public Color Color;
        public float Alpha;
        public bool Active;
    }

    private struct Channel
    {
        public int Slot;
        public AnimatedProperty Property;
        public float Sum;
        public float Weight;
        // What the property held before the animator first wrote it, and whether it was written last pass.
        public float Rest;
        public bool HasRest;
        public bool Driven;
    }

    private const int MaskPosition = 1, MaskEuler = 2, MaskScale = 4, MaskAnchored = 8, MaskActive = 16, MaskColor = 32, MaskAlpha = 64;

    private readonly Transform _root;
    private readonly Slot[] _slots;
    private readonly Channel[] _channels;
    // Per state of the controller, per curve of its clip: the channel it feeds, or -1.
    private readonly int[][] _curveChannels;
    private readonly AnimationClip?[] _boundClips;
    private readonly int[] _boundCurveCounts;
    private readonly int[] _touched;
    private int _touchedCount;
    private int _stamp;

    public AnimationBindings(Transform root, AnimatorController controller)
    {
        _root = root;
        var slotIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var channelIndex = new Dictionary<(int, AnimatedProperty), int>();
        var slots = new List<Slot>();
        var channels = new List<Channel>();
        int n = controller.states.Count;
        _curveChannels = new int[n][];
        _boundClips = new AnimationClip?[n];
        _boundCurveCounts = new int[n];
        for (int s = 0; s < n; s++)
        {
            var clip = controller.states[s]?.clip;
            _boundClips[s] = clip;
            if (clip is null) { _curveChannels[s] = []; continue; }
            clip.Prepare();
            _boundCurveCounts[s] = clip.curves.Count;
            var map = new int[clip.curves.Count];
            for (int c = 0; c < map.Length; c++)
            {
                var property = clip.PropertyOf(c);
                if (property == AnimatedProperty.None || clip.curves[c].curve is null) { map[c] = -1; continue; }
                var path = clip.curves[c].path ?? "";
                if (!slotIndex.TryGetValue(path, out int slot))
                {
                    slot = slots.Count;
                    slots.Add(new Slot { Path = path });
                    slotIndex[path] = slot;
                }
                if (!channelIndex.TryGetValue((slot, property), out int channel))
                {
                    channel = channels.Count;
                    channels.Add(new Channel { Slot = slot, Property = property });
                    channelIndex[(slot, property)] = channel;
                }
                map[c] = channel;
            }
            _curveChannels[s] = map;
        }
        _slots = slots.ToArray();
        _channels = channels.ToArray();
        _touched = new int[_slots.Length];
    }

    /// <summary>False when a clip of the controller gained or lost curves since: the bindings must be rebuilt.</summary>
    public bool Fits(AnimatorController controller)
    {
        if (controller.states.Count != _boundClips.Length) return false;
        for (int s = 0; s < _boundClips.Length; s++)
        {
            var clip = controller.states[s]?.clip;
            if (!ReferenceEquals(clip, _boundClips[s])) return false;
            if (clip is not null && clip.curves.Count != _boundCurveCounts[s]) return false;
        }
        return true;
    }

    /// <summary>Adds one state's sampled values at <paramref name="clipTime"/> with <paramref name="weight"/>.</summary>
    public void Accumulate(int state, AnimationClip clip, float clipTime, float weight)
    {
        var map = _curveChannels[state];
        var curves = clip.curves;
        for (int c = 0; c < map.Length; c++)
        {
            int ch = map[c];
            if (ch < 0) continue;
            float v = curves[c].curve.Evaluate(clipTime);
            ref var channel = ref _channels[ch];
            channel.Sum += v * weight;
            channel.Weight += weight;
        }
    }

    /// <summary>
    /// Writes every channel that received a value since the last write. A channel only one side of a cross-fade
    /// drives follows that side.
    /// </summary>
    public void Write()
    {
        _touchedCount = 0;
        _stamp++;
        for (int i = 0; i < _channels.Length; i++)
        {
            ref var ch = ref _channels[i];
            bool driven = ch.Weight > 0f;
            if (!driven && !ch.Driven) continue;
            // Driven last pass and not now: the state that changed it has gone, so its change goes too.
            float v = driven ? ch.Sum / ch.Weight : ch.Rest;
            ch.Sum = 0f;
            ch.Weight = 0f;
            ch.Driven = driven;
            if (!driven && !ch.HasRest) continue;
            ref var slot = ref _slots[ch.Slot];
            if (slot.Stamp != _stamp)
            {
                slot.Stamp = _stamp;
                slot.Mask = 0;
                if (!Resolve(ref slot)) { slot.Target = null; continue; }
                _touched[_touchedCount++] = ch.Slot;
            }
            else if (slot.Target is null) continue;
            Stage(ref slot, ref ch, v);
        }
        for (int i = 0; i < _touchedCount; i++) Apply(ref _slots[_touched[i]]);
    }

    public void Rebind()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i].Target = null;
            _slots[i].Looked = false;
            _slots[i].ComponentsLooked = false;
            _slots[i].EulerKnown = false;
        }
    }

    private bool Resolve(ref Slot slot)
    {
        if (slot.Target is not null && !slot.Target.IsDestroyed) return true;
        if (slot.Looked && slot.Target is not null)
        {
            // It was there and is gone: look again, and forget what was found on it.
            slot.ComponentsLooked = false;
            slot.EulerKnown = false;
        }
        slot.Target = Walk(_root, slot.Path);
        slot.Looked = true;
        return slot.Target is not null;
    }

    private static Transform? Walk(Transform root, string path)
    {
        var t = root;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            rest = cut < 0 ? default : rest[(cut + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    private static void LookUpComponents(ref Slot slot)
    {
        if (slot.ComponentsLooked) return;
        var go = slot.Target!.gameObject;
        slot.Graphic = go.GetComponent<Graphic>();
        slot.Material = slot.Graphic is null && go.GetComponent<Renderer>() is { } r ? r.material : null;
        slot.Group = go.GetComponent<CanvasGroup>();
        slot.ComponentsLooked = true;
    }

    private static void Stage(ref Slot slot, ref Channel channel, float v)
    {
        var t = slot.Target!;
        var property = channel.Property;
        switch (property)
        {
            case AnimatedProperty.PositionX or AnimatedProperty.PositionY or AnimatedProperty.PositionZ:
                if ((slot.Mask & MaskPosition) == 0) { slot.Position = t.localPosition; slot.Mask |= MaskPosition; }
                KeepRest(ref channel, Axis(slot.Position, property - AnimatedProperty.PositionX));
                SetAxis(ref slot.Position, property - AnimatedProperty.PositionX, v);
                break;
            case AnimatedProperty.EulerX or AnimatedProperty.EulerY or AnimatedProperty.EulerZ:
                if ((slot.Mask & MaskEuler) == 0)
                {
                    if (!slot.EulerKnown || t.localRotation != slot.WrittenRotation) slot.Euler = Quat.ToEuler(t.localRotation);
                    slot.Angles = slot.Euler;
                    slot.Mask |= MaskEuler;
                }
                KeepRest(ref channel, Axis(slot.Angles, property - AnimatedProperty.EulerX));
                SetAxis(ref slot.Angles, property - AnimatedProperty.EulerX, v);
                break;
            case AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.ScaleZ:
                if ((slot.Mask & MaskScale) == 0) { slot.Scale = t.localScale; slot.Mask |= MaskScale; }
                KeepRest(ref channel, Axis(slot.Scale, property - AnimatedProperty.ScaleX));
                SetAxis(ref slot.Scale, property - AnimatedProperty.ScaleX, v);
                break;
            case AnimatedProperty.AnchoredX or AnimatedProperty.AnchoredY:
                if (t is not RectTransform rect) return;
                if ((slot.Mask & MaskAnchored) == 0) { slot.Anchored = rect.anchoredPosition; slot.Mask |= MaskAnchored; }
                KeepRest(ref channel, property == AnimatedProperty.AnchoredX ? slot.Anchored.X : slot.Anchored.Y);
                if (property == AnimatedProperty.AnchoredX) slot.Anchored.X = v;
                else slot.Anchored.Y = v;
                break;
            case AnimatedProperty.Active:
                // Staged values of the object's own switch count: two curves on one object see the first one's.
                KeepRest(ref channel, ((slot.Mask & MaskActive) != 0 ? slot.Active : t.gameObject.activeSelf) ? 1f : 0f);
                slot.Active = v > 0.5f;
                slot.Mask |= MaskActive;
                break;
            case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
                LookUpComponents(ref slot);
                if ((slot.Mask & MaskColor) == 0)
                {
                    if (slot.Graphic is { } g && !g.IsDestroyed) slot.Color = g.color;
                    else if (slot.Material is { } m) slot.Color = m.color;
                    else return;
                    slot.Mask |= MaskColor;
                }
                KeepRest(ref channel, property switch
                {
                    AnimatedProperty.ColorR => slot.Color.r,
                    AnimatedProperty.ColorG => slot.Color.g,
                    AnimatedProperty.ColorB => slot.Color.b,
                    _ => slot.Color.a,
                });
                switch (property)
                {
                    case AnimatedProperty.ColorR: slot.Color.r = v; break;
                    case AnimatedProperty.ColorG: slot.Color.g = v; break;
                    case AnimatedProperty.ColorB: slot.Color.b = v; break;
                    default: slot.Color.a = v; break;
                }
                break;
            case AnimatedProperty.GroupAlpha:
                LookUpComponents(ref slot);
                if (slot.Group is null || slot.Group.IsDestroyed) return;
                KeepRest(ref channel, (slot.Mask & MaskAlpha) != 0 ? slot.Alpha : slot.Group.alpha);
                slot.Alpha = v;
                slot.Mask |= MaskAlpha;
                break;
        }
    }

    private static void KeepRest(ref Channel channel, float current)
    {
        if (channel.HasRest) return;
        channel.Rest = current;
        channel.HasRest = true;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void SetAxis(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    private static void Apply(ref Slot slot)
    {
        var t = slot.Target!;
        int mask = slot.Mask;
        slot.Mask = 0;
        // A value a curve holds still is not written again: each write marks the transform's subtree moved,
        // which costs its world matrices and, on a canvas, a layout of what is below it.
        if ((mask & MaskPosition) != 0 && t.localPosition != slot.Position) t.localPosition = slot.Position;
        if ((mask & MaskEuler) != 0 && !(slot.EulerKnown && slot.Angles == slot.Euler && t.localRotation == slot.WrittenRotation))
        {
            t.localRotation = Quat.Euler(slot.Angles);
            slot.Euler = slot.Angles;
            slot.WrittenRotation = t.localRotation;
            slot.EulerKnown = true;
        }
        if ((mask & MaskScale) != 0 && t.localScale != slot.Scale) t.localScale = slot.Scale;
        if ((mask & MaskAnchored) != 0 && t is RectTransform rect) rect.anchoredPosition = slot.Anchored;
        if ((mask & MaskColor) != 0)
        {
            if (slot.Graphic is { } g && !g.IsDestroyed) g.color = slot.Color;
            else if (slot.Material is { } m) m.color = slot.Color;
        }
        if ((mask & MaskAlpha) != 0) slot.Group!.alpha = slot.Alpha;
        // Last: switching an object off may switch off the animator doing the writing.
        if ((mask & MaskActive) != 0 && t.gameObject.activeSelf != slot.Active) t.gameObject.SetActive(slot.Active);
    }
}
