/*
 * Picks a palette by the remainder of the level index, so the list repeats for as many levels as
 * are asked.
 */
using Bellows;
using VexaCore.Utils;

namespace VexaGameplay;

/// <summary>Hands each level a palette, cycling through the authored ones.</summary>
public class SimplePaletteManager : MonoSingleton<SimplePaletteManager>
{
    [SerializeField] private List<SimplePaletteScriptable> m_palettes = new();

    protected override void Init() { }

    public virtual SimplePaletteScriptable GetPaletteForLevel(int levelIndex)
    {
        if (m_palettes is null || m_palettes.Count == 0)
        {
            throw new InvalidOperationException($"SimplePaletteManager on '{gameObject.name}' has no palettes.");
        }
        // The remainder of a negative number is negative in C# and could not index the list.
        if (levelIndex < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex, "A level index is 0 or more.");
        }
        // With 3 palettes, level 7 gets index 1.
        return m_palettes[levelIndex % m_palettes.Count];
    }
}
