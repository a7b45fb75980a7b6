namespace Bellows.Animation;

/// <summary>
/// A call by method name at a time (seconds) of a clip. Every behaviour on the animator's object that has the
/// method receives it; a method with a parameter gets <see cref="floatParameter"/>, <see cref="intParameter"/>,
/// <see cref="stringParameter"/> or the event itself, whichever its parameter type asks for.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public float floatParameter;
    public int intParameter;
    public string? stringParameter;

    // Boxed once and re-boxed only when the value changes, so dispatching allocates nothing.
    private object? _boxedFloat;
    private float _boxedFloatValue;
    private object? _boxedInt;
    private int _boxedIntValue;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    internal object? ArgumentFor(Type? parameterType)
    {
        if (parameterType is null) return null;
        if (parameterType == typeof(float))
        {
            if (_boxedFloat is null || !_boxedFloatValue.Equals(floatParameter)) { _boxedFloat = floatParameter; _boxedFloatValue = floatParameter; }
            return _boxedFloat;
        }
        if (parameterType == typeof(int))
        {
            if (_boxedInt is null || _boxedIntValue != intParameter) { _boxedInt = intParameter; _boxedIntValue = intParameter; }
            return _boxedInt;
        }
        if (parameterType == typeof(string)) return stringParameter;
        if (parameterType.IsInstanceOfType(this)) return this;
        return null;
    }

    public override string ToString() => $"{functionName} at {time}s";
}
