using Ironmere.Tests.Sdk;

namespace Ironmere.Tests.Fixtures;

internal static partial class ShippedGame
{
    /// <summary>
    /// A test world on the shipped content with the service layer started on <paramref name="saveDir"/>,
    /// or on a temp folder the fixture owns and deletes.
    /// </summary>
    public static SdkFixture Start(string? saveDir = null) => new(saveDir, Content());
}
