namespace VexaGameplay;

/// <summary>Maps an asked level onto an authored one, repeating the last levels after the end.</summary>
internal static class LevelLoop
{
    /// <param name="buffer">How many of the last levels repeat; 0 or less, or more than there are, repeats them all.</param>
    public static int Index(int levelIndex, int buffer, int levelCount, string listName)
    {
        if (levelCount <= 0) throw new InvalidOperationException($"The scene list '{listName}' holds no levels.");
        if (levelIndex < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex, $"Level {levelIndex} asked of the scene list '{listName}': a level index is 0 or more.");
        }
        if (levelIndex < levelCount) return levelIndex;
        // A buffer wider than the list would reach in front of its first level; it means "all of them".
        int repeating = buffer <= 0 || buffer > levelCount ? levelCount : buffer;
        return levelCount - repeating + (levelIndex - levelCount) % repeating;
    }
}
