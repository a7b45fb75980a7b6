using VexaCore;
using VexaGameplay;

namespace Ironmere.Tests.Sdk;

/// <summary>
/// Values under a key and a sub-key are found by the characters of the joined name, without joining
/// them, and very long names by the joined string: either way a read, a test of presence, a repeated
/// write and a deletion must see the one value stored under that name, in memory and after a reopen.
/// </summary>
public sealed class SubKeyLookupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-subkeys", Guid.NewGuid().ToString("n"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private SaveDataManager Open()
    {
        Directory.CreateDirectory(_dir);
        var save = new SaveDataManager(_dir);
        save.RegisterBuckets([new BucketCore(), new BucketGameplaySubmodule(), new BucketGameplay()]);
        return save;
    }

    [Theory]
    [InlineData("blacksmiths")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("a sub-key long enough that the joined name is past what is looked up on the stack: ................................................................................................................................................................................................................")]
    public void A_sub_keyed_value_is_the_value_under_the_joined_name(string? subKey)
    {
        const string key = "upgrade_afford_cost";
        using (var save = Open())
        {
            Assert.False(save.HasKey(key, subKey));
            Assert.Equal(-1, save.GetInt(key, -1, subKey));
            save.SetInt(key, 7, subKey);
            Assert.True(save.HasKey(key, subKey));
            Assert.Equal(7, save.GetInt(key, -1, subKey));
            Assert.Equal(7L, save.GetLong(key, -1, subKey));
            Assert.True(save.Save());
            // The same number again is no change; a new one is.
            save.SetInt(key, 7, subKey);
            Assert.False(save.HasUnsavedChanges);
            save.SetLong(key, 8, subKey);
            Assert.True(save.HasUnsavedChanges);
            Assert.True(save.Save());
        }
        using (var save = Open())
        {
            Assert.Equal(8, save.GetInt(key, -1, subKey));
            save.DeleteKey(key, subKey);
            Assert.False(save.HasKey(key, subKey));
            Assert.Equal(-1, save.GetInt(key, -1, subKey));
            Assert.True(save.Save());
        }
        using (var reopened = Open())
        {
            Assert.False(reopened.HasKey(key, subKey));
        }
    }
}
