using Bellows;

namespace VexaGameplay;

/// <summary>Base of authored palettes; a game derives its own with the colours it needs.</summary>
public class SimplePaletteScriptable : Asset
{
}
