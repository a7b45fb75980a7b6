using Bellows.UI;

namespace Ironmere.App.Autoplay;

/// <summary>One button the scripted player presses, by a name for the report and a test that picks it out.</summary>
public sealed record AutoplayTarget(string Name, Func<Button, bool> Matches);
