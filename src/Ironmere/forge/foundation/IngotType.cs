namespace Ironmere.Gameplay;

/// <summary>Also the index of the matching weapon model in every soldier's weapon list.</summary>
public enum IngotType
{
    DAGGER = 0,
    HAMMER = 1,
    SWORD = 2,
}
