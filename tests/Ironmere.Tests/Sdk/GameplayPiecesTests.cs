/*
 * Checks two small gameplay helpers against the engine's test world. The analytics component is
 * driven through creation, frame steps and pause changes, and its effect is read back from the
 * shared frame rate and the current social network SDK. The preference extensions are checked by
 * writing through one side, the helper or the raw store, and reading through the other. The test
 * runner makes a new instance of the class per test, so each one gets its own world.
 */
using Bellows;
using Bellows.Storage;
using Bellows.Testing;
using VexaGameplay;

namespace Ironmere.Tests.Sdk;

public sealed class GameplayPiecesTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_analytics_component_sets_60_fps_and_reports_activations_at_start_and_on_each_resume()
    {
        _world.Create<VexaGameplay.Analytics>();
        Assert.Equal(60, Application.targetFrameRate);
        Assert.False(SocialNetworkSdk.Current.IsInitialized);

        // Creation alone leaves the SDK uninitialised; the first frame initialises it and counts
        // activation 1.
        _world.Step();
        Assert.True(SocialNetworkSdk.Current.IsInitialized);
        Assert.Equal(1, SocialNetworkSdk.Current.ActivationCount);

        // Pausing adds nothing and each resume adds one, so the start plus two resumes gives 3.
        _world.World.SetPaused(true);
        Assert.Equal(1, SocialNetworkSdk.Current.ActivationCount);
        _world.World.SetPaused(false);
        _world.World.SetPaused(true);
        _world.World.SetPaused(false);
        Assert.Equal(3, SocialNetworkSdk.Current.ActivationCount);
    }

    [Fact]
    public void A_resume_before_the_sdk_is_initialised_reports_nothing()
    {
        // No frame is stepped after the component is created, so the resume arrives while the SDK
        // is still uninitialised.
        _world.World.SetPaused(true);
        _world.Create<VexaGameplay.Analytics>();
        _world.World.SetPaused(false);
        Assert.Equal(0, SocialNetworkSdk.Current.ActivationCount);
    }

    [Theory]
    [InlineData(null, 5L, 5L)]
    [InlineData("", 5L, 5L)]
    [InlineData("9000000000", 5L, 9_000_000_000L)]
    [InlineData("-12", 5L, -12L)]
    [InlineData("twelve", 5L, 0L)]
    public void GetLong_reads_the_decimal_text(string? stored, long defaultValue, long expected)
    {
        // A null case leaves the key unset. Missing and empty text give the default, but text that
        // is no number gives 0.
        if (stored is not null) Prefs.SetString("long_key", stored);
        Assert.Equal(expected, PlayerPrefsExtension.GetLong("long_key", defaultValue));
    }

    [Fact]
    public void SetLong_and_SetBool_round_trip_through_the_stored_settings()
    {
        PlayerPrefsExtension.SetLong("big", long.MinValue);
        PlayerPrefsExtension.SetBool("flag", true);
        Assert.Equal(long.MinValue, PlayerPrefsExtension.GetLong("big"));
        Assert.Equal("-9223372036854775808", Prefs.GetString("big"));
        Assert.True(PlayerPrefsExtension.GetBool("flag"));
        Assert.Equal(1, Prefs.GetInt("flag"));
        Assert.True(PlayerPrefsExtension.GetBool("missing", true));
        Assert.False(PlayerPrefsExtension.GetBool("missing"));
        // A stored 2 reads as false although the default is true: the default stands in for a
        // missing key, not for an odd value.
        Prefs.SetInt("two", 2);
        Assert.False(PlayerPrefsExtension.GetBool("two", true));
    }
}
