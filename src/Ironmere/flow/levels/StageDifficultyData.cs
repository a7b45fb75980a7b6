using Bellows;

namespace VexaGameplay;

/// <summary>Authored difficulty names and per-level stage difficulties; data only.</summary>
public class StageDifficultyData : Asset
{
    [Serializable]
    public class LevelDifficulty
    {
        public int[] difficulties = Array.Empty<int>();
    }

    public string[] difficultyList = { "Easy", "Easy medium", "Medium", "Medium Hard", "Hard" };
    public LevelDifficulty[] levels = Array.Empty<LevelDifficulty>();
}
