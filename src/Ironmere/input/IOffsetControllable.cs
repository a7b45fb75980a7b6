namespace VexaGameplay;

/// <summary>The one listener of a legacy offset control.</summary>
public interface IOffsetControllable : ILegacyControllable
{
}
