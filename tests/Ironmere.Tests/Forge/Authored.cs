using System.Reflection;
using Bellows;

namespace Ironmere.Tests.Forge;

/// <summary>
/// Reads an authored field that has no public getter, for a test to check what content or a component
/// put there. Tests author fields through content, never by writing them here.
/// </summary>
internal static class Authored
{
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
