using Bellows.Desktop;

namespace Ironmere.Desktop.Tests;

/// <summary>The window tests need a real display; without one they fail and say how to get one.</summary>
internal static class DisplayGuard
{
    public const string TestCommand = "./tools/setup && xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test Ironmere.slnx -c Release";

    public static void Require()
    {
        if (DesktopHost.FindDisplayProblem() is not null)
        {
            Assert.Fail($"No display was found (DISPLAY is not set). These tests open a real window: run them under xvfb-run, as in: {TestCommand}");
        }
    }
}
