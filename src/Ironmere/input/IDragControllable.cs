namespace VexaGameplay;

/// <summary>The one listener of a legacy drag control.</summary>
public interface IDragControllable : ILegacyControllable
{
}
