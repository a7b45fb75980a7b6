/*
 * Compares a value read from content with the expected one, choosing the comparison by the runtime
 * type of the expected value. Dictionaries and sequences call Same again for each item, so nested
 * values get the same tolerances.
 */
using System.Collections;
using System.Numerics;

namespace Bellows.Tests.Content;

internal static class ContentAssert
{
    /// <summary>Equal values, with float tolerance, rotations compared as rotations and collections item by item.</summary>
    public static void Same(object? expected, object? actual)
    {
        switch (expected)
        {
            case float e: Assert.InRange((float)actual!, e - 1e-4f, e + 1e-4f); break;
            case Vector2 e: Assert.True(Vector2.Distance(e, (Vector2)actual!) < 1e-4f, $"expected {e}, got {actual}"); break;
            case Vector3 e: Assert.True(Vector3.Distance(e, (Vector3)actual!) < 1e-4f, $"expected {e}, got {actual}"); break;
            case Vector4 e: Assert.True(Vector4.Distance(e, (Vector4)actual!) < 1e-4f, $"expected {e}, got {actual}"); break;
            // q and -q are the same rotation, so the sign of the dot product is dropped.
            case Quaternion e: Assert.True(MathF.Abs(Quaternion.Dot(e, (Quaternion)actual!)) > 1f - 1e-5f, $"expected {e}, got {actual}"); break;
            case Color e:
                var a = (Color)actual!;
                // The limit is on the sum over four channels: 0.001 off in three of them passes,
                // 0.002 in two does not.
                Assert.True(MathF.Abs(e.r - a.r) + MathF.Abs(e.g - a.g) + MathF.Abs(e.b - a.b) + MathF.Abs(e.a - a.a) < 4e-3f, $"expected {e}, got {a}");
                break;
            // This must come before the IEnumerable case, which would also match a dictionary and
            // compare it by order. Strings are kept out of that case so they reach Assert.Equal
            // whole.
            case IDictionary e:
                var d = Assert.IsAssignableFrom<IDictionary>(actual);
                Assert.Equal(e.Count, d.Count);
                foreach (DictionaryEntry entry in e) Same(entry.Value, d[entry.Key]);
                break;
            case IEnumerable e and not string:
                var expectedItems = e.Cast<object?>().ToList();
                var actualItems = Assert.IsAssignableFrom<IEnumerable>(actual).Cast<object?>().ToList();
                Assert.Equal(expectedItems.Count, actualItems.Count);
                for (int i = 0; i < expectedItems.Count; i++) Same(expectedItems[i], actualItems[i]);
                break;
            default: Assert.Equal(expected, actual); break;
        }
    }
}
