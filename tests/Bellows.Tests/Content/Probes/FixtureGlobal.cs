using Bellows;

/// <summary>A component in the global namespace: found by its assembly, not its namespace.</summary>
public class FixtureGlobal : Component
{
    public int tally;
}
