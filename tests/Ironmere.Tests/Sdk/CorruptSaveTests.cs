/*
 * Puts damaged or foreign files where the save database belongs and checks that the game moves
 * them aside unchanged, logs one error and runs on a fresh database. WriteBadFile makes each kind
 * named in BadFiles and returns its bytes, which the theory later compares with the file set
 * aside. A separate test covers a missing file, which must start with defaults and without a log
 * entry.
 */
using Bellows;
using Bellows.Testing;
using Ironmere.Tests.Fixtures;

namespace Ironmere.Tests.Sdk;

public sealed class CorruptSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-corrupt", Guid.NewGuid().ToString("n"));

    public void Dispose()
    {
        // A missing folder also raises an IOException here, so clean-up does not fail a test that
        // never made one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string DatabasePath => Path.Combine(_dir, "saves.db");

    public static TheoryData<string> BadFiles => ["garbage", "truncated", "text", "header only", "foreign rows", "foreign tables", "empty", "one byte"];

    private byte[] WriteBadFile(string kind)
    {
        Directory.CreateDirectory(_dir);
        switch (kind)
        {
            case "garbage":
                var noise = new byte[20_000];
                // The seed is fixed, so the noise is the same in every run.
                new Random(5).NextBytes(noise);
                File.WriteAllBytes(DatabasePath, noise);
                break;
            case "empty":
                File.WriteAllBytes(DatabasePath, []);
                break;
            case "one byte":
                File.WriteAllBytes(DatabasePath, [0x53]);
                break;
            case "text":
                File.WriteAllText(DatabasePath, "{\"simple_bank_money\": 500}\n");
                break;
            case "foreign rows":
                // A well-formed SQLite file, so opening it succeeds; the untyped columns and the
                // NULL value are what make it unusable.
                WriteDatabase("CREATE TABLE saved_values (name, bucket, value); INSERT INTO saved_values VALUES ('simple_bank_money', 'BUCKET_GAMEPLAYSUBMODULE', NULL);");
                break;
            case "foreign tables":
                WriteDatabase("CREATE TABLE scores (player TEXT, score INTEGER); INSERT INTO scores VALUES ('ann', 500);");
                break;
            case "header only":
            case "truncated":
                // Leaving the using block closes the fixture, so the database is complete on disk
                // before it is read and cut.
                using (var sdk = new SdkFixture(_dir))
                {
                    Vexa.SetLong("simple_bank_money", 500);
                    // Three thousand items spread the file over many pages, so cutting it in half
                    // loses real content.
                    Vexa.SetList("unlocked_items", Enumerable.Range(0, 3000).Select(i => "item number " + i).ToList());
                }
                var whole = File.ReadAllBytes(DatabasePath);
                // An SQLite header is 100 bytes long, so "header only" keeps a valid header with
                // no page behind it complete.
                File.WriteAllBytes(DatabasePath, whole[..(kind == "header only" ? 100 : whole.Length / 2)]);
                break;
        }
        return File.ReadAllBytes(DatabasePath);
    }

    private void WriteDatabase(string sql)
    {
        // Without pooling, disposing the connection releases the file; a pooled one could hold it
        // open while the game tries to move it.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_save_file_is_kept_aside_and_the_game_starts_from_defaults(string kind)
    {
        var bad = WriteBadFile(kind);

        using var sdk = ShippedGame.Start(_dir);
        var log = sdk.World.LogCapture;
        var line = Assert.Single(log.Errors);
        var aside = Assert.Single(Directory.GetFiles(_dir, "saves.db.unreadable-*"));
        Assert.Contains(DatabasePath, line.Message);
        Assert.Contains($"moved to '{aside}'", line.Message);
        // The player's bytes must survive untouched, not be repaired or rewritten on the way.
        Assert.Equal(bad, File.ReadAllBytes(aside));

        Assert.Equal(0, Vexa.GetLong("simple_bank_money", 0));
        Assert.Empty(Vexa.GetList<string>("unlocked_items"));

        // The game runs on the fresh file, and what it saves comes back after a restart.
        Assert.NotNull(sdk.World.LoadScene("Sandbox"));
        sdk.World.Step(30);
        Vexa.SetLong("simple_bank_money", 42);
        sdk.Restart();
        Assert.Equal(42, Vexa.GetLong("simple_bank_money", 0));
        Assert.Empty(sdk.World.LogCapture.Errors);
        // The count is still one, so the restart accepted the fresh file instead of setting it
        // aside too.
        Assert.Single(Directory.GetFiles(_dir, "saves.db.unreadable-*"));
    }

    [Fact]
    public void A_missing_file_is_a_fresh_install_and_says_nothing()
    {
        using var sdk = new SdkFixture(_dir);
        Assert.Empty(sdk.World.LogCapture.Entries);
        Assert.Equal(7, Vexa.GetInt("current_xp", 7));
        // Nothing in this test creates the folder, so GetFiles also depends on start-up having
        // made it.
        Assert.Empty(Directory.GetFiles(_dir, "*unreadable*"));
    }
}
