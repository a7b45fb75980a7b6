using Bellows.UI;

namespace Ironmere.App.Autoplay;

/// <summary>
/// One button the scripted player presses, by a name for the report and a test that picks it out;
/// <paramref name="MaxPresses"/> above 0 stops pressing it after that many presses in a run.
/// </summary>
public sealed record AutoplayTarget(string Name, Func<Button, bool> Matches, int MaxPresses = 0);
