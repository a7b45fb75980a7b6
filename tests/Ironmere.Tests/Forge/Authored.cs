/*
 * Reads and writes component fields by name through reflection, whatever their visibility, so
 * tests can stand in for scene authoring. Set returns the component so calls can be chained, and a
 * misspelt field throws instead of passing quietly.
 */
using System.Reflection;
using Bellows;

namespace Ironmere.Tests.Forge;

/// <summary>Fills authored fields the way a scene file would, before the object wakes.</summary>
internal static class Authored
{
    public static T Set<T>(this T component, string field, object? value) where T : Component
    {
        var info = FindField(component.GetType(), field) ?? throw new MissingFieldException(component.GetType().Name, field);
        info.SetValue(component, value);
        return component;
    }

    public static TValue Get<TValue>(this Component component, string field)
        => (TValue)(FindField(component.GetType(), field) ?? throw new MissingFieldException(component.GetType().Name, field)).GetValue(component)!;

    private static FieldInfo? FindField(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            // GetField on a derived type leaves out private fields of its bases, so each type is
            // searched alone, most derived first.
            var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return f;
        }
        return null;
    }
}
