/*
 * Checks that values set through the static `Vexa` calls survive, default and decode as they
 * should against a real SQLite file. A test sets values in a running world, then either reads the
 * rows on disk through the fixture's own connection or calls `Restart`, which ends the run with a
 * save and starts another on the same folder, so later reads come from disk. Damaged rows are
 * written with `StoreRaw` while a run is open and take effect only in the next run, so a `Restart`
 * has to follow. `Read` and `DefaultOf` pair each kind of value with its getter and expected
 * default.
 */
using Bellows;
using Microsoft.Data.Sqlite;
using VexaCore;

namespace Ironmere.Tests.Sdk;

public sealed class SavedValueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has a fixture of
    /// its own; given no folder, the fixture makes one and deletes it on disposal.
    /// </summary>
    private readonly SdkFixture _sdk = new();

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// The class name matters: a test searches the stored text for it. `id` is a string so that a
    /// stored `{"id": 5}` fails to decode.
    /// </summary>
    public sealed class Cosmetic
    {
        public string id = "";
        public int tier;
        public List<float> tints = [];
    }

    [Fact]
    public void Every_kind_survives_a_restart_against_the_database_file()
    {
        // The values are picked to break a lossy store: 9,000,000,000 is past the int maximum of
        // 2,147,483,647, 0.1f has no exact binary form, the string needs escaping, the list
        // repeats an item out of order, and one dictionary key is negative.
        Vexa.SetInt("upgrade_manager_upgrade", 7, "blacksmiths");
        Vexa.SetLong("simple_bank_money", 9_000_000_000L);
        Vexa.SetFloat("upgrade_decay", 0.1f, "blacksmiths");
        Vexa.SetBool("upgrade_purchased", true, "blacksmiths");
        Vexa.SetString("current_cosmetic", "helmet \"gold\"\n");
        Vexa.SetList("unlocked_items", new List<string> { "b", "a", "b" });
        Vexa.SetList("seen_cosmetics", new List<Cosmetic> { new() { id = "cape", tier = 2, tints = [0.5f, 1f] } });
        Vexa.SetDictionary("skipped_items", new Dictionary<int, string> { [3] = "three", [-1] = "minus" });

        // No explicit save comes first: ending the run is what writes the values.
        _sdk.Restart();

        Assert.Equal(7, Vexa.GetInt("upgrade_manager_upgrade", 0, "blacksmiths"));
        Assert.Equal(9_000_000_000L, Vexa.GetLong("simple_bank_money", 0));
        Assert.Equal(0.1f, Vexa.GetFloat("upgrade_decay", 0f, "blacksmiths"));
        Assert.True(Vexa.GetBool("upgrade_purchased", false, "blacksmiths"));
        Assert.Equal("helmet \"gold\"\n", Vexa.GetString("current_cosmetic", ""));
        Assert.Equal(["b", "a", "b"], Vexa.GetList<string>("unlocked_items"));
        var cosmetic = Assert.Single(Vexa.GetList<Cosmetic>("seen_cosmetics"));
        Assert.Equal(("cape", 2), (cosmetic.id, cosmetic.tier));
        Assert.Equal([0.5f, 1f], cosmetic.tints);
        var skipped = Vexa.GetDictionary<int, string>("skipped_items");
        Assert.Equal(2, skipped.Count);
        Assert.Equal("three", skipped[3]);
        Assert.Equal("minus", skipped[-1]);

        // Saved data is plain values: nothing on disk names a type of the program.
        Assert.All(_sdk.StoredRows().Values, text =>
        {
            // `$type` is the property JSON serializers commonly use to record a .NET type.
            Assert.DoesNotContain("$type", text);
            Assert.DoesNotContain("Cosmetic", text);
            Assert.DoesNotContain("System.", text);
        });
    }

    [Fact]
    public void Only_registered_keys_are_stored_and_the_rest_read_as_the_callers_default()
    {
        // 4 is written and 7 is the default on reading, so a result of 7 shows that the write was
        // dropped in memory already, before any save.
        Vexa.SetInt("CURRENT_TOURNAMENT_INDEX", 4);
        Vexa.SetInt("never_registered", 4);
        Vexa.SetList("CURRENT_TOURNAMENT_COMPETITORS", new List<string> { "x" });

        Assert.Equal(7, Vexa.GetInt("CURRENT_TOURNAMENT_INDEX", 7));
        Assert.Equal(7, Vexa.GetInt("never_registered", 7));
        Assert.Empty(Vexa.GetList<string>("CURRENT_TOURNAMENT_COMPETITORS"));

        Vexa.Save();
        _sdk.Restart();
        // No rows at all, so starting, saving and restarting add none of their own either.
        Assert.Empty(_sdk.StoredRows());
        Assert.Equal(7, Vexa.GetInt("CURRENT_TOURNAMENT_INDEX", 7));
    }

    [Fact]
    public void Key_and_sub_key_are_stored_joined_end_to_end()
    {
        Vexa.SetInt("upgrade_manager_upgrade", 3, "blacksmiths");
        Vexa.SetLong("simple_bank_money", 5, "gems");
        // This lands under plain `simple_bank_money`, while the line before lands under
        // `simple_bank_moneygems`; the two must not overwrite each other.
        Vexa.SetLong("simple_bank_money", 8, null);
        Vexa.SetBool("upgrade_purchased", true, "");
        Vexa.Save();

        var rows = _sdk.StoredRows();
        // The names are sorted because a dictionary promises no order; comparing the whole list
        // also rules out a fifth row.
        Assert.Equal(["simple_bank_money", "simple_bank_moneygems", "upgrade_manager_upgradeblacksmiths", "upgrade_purchased"], rows.Keys.Order());
        Assert.Equal("3", rows["upgrade_manager_upgradeblacksmiths"]);
        // A null and an empty sub-key name the same value as no sub-key.
        Assert.True(Vexa.GetBool("upgrade_purchased", false));
        Assert.Equal(8, Vexa.GetLong("simple_bank_money", 0, ""));
        Assert.Equal(5, Vexa.GetLong("simple_bank_money", 0, "gems"));
    }

    [Fact]
    public void Lists_and_dictionaries_never_read_as_null_and_reads_are_copies()
    {
        var never = Vexa.GetList<string>("equiped_items");
        Assert.NotNull(never);
        Assert.Empty(never);
        Assert.Empty(Vexa.GetDictionary<string, int>("equiped_items"));

        // Setting null is accepted and must read back as an empty list.
        Vexa.SetList<string>("equiped_items", null);
        Assert.Empty(Vexa.GetList<string>("equiped_items"));

        Vexa.SetList("equiped_items", new List<string> { "sword" });
        // If the getter handed out the stored list itself, this `Add` would show up in the next
        // read as a second item.
        Vexa.GetList<string>("equiped_items").Add("changed without a set");
        Assert.Equal(["sword"], Vexa.GetList<string>("equiped_items"));
    }

    [Theory]
    [InlineData("a string")]
    [InlineData(12.5)]
    [InlineData(true)]
    public void A_value_of_another_kind_reads_as_the_default(object stored)
    {
        // The attribute's value arrives boxed, so its runtime type picks the setter; 12.5 arrives
        // as a double and is narrowed to float.
        switch (stored)
        {
            case string s: Vexa.SetString("best_score", s); break;
            case double d: Vexa.SetFloat("best_score", (float)d); break;
            case bool b: Vexa.SetBool("best_score", b); break;
        }
        // No conversion is attempted: 12.5 does not become 12, nor true 1.
        Assert.Equal(-3, Vexa.GetInt("best_score", -3));
        Assert.Empty(Vexa.GetList<int>("best_score"));
    }

    [Fact]
    public void IncrementAndSetInt_starts_from_the_default_and_stores_each_sum()
    {
        // The sums run 0 + 1 = 1, 1 + 1 = 2, 2 + 10 = 12; the default counts only while nothing is
        // stored, as 100 + 5 = 105 shows under the other sub-key.
        Assert.Equal(1, Vexa.IncrementAndSetInt("upgrade_afford_cost", 0, "blacksmiths", 1));
        Assert.Equal(2, Vexa.IncrementAndSetInt("upgrade_afford_cost", 0, "blacksmiths", 1));
        Assert.Equal(12, Vexa.IncrementAndSetInt("upgrade_afford_cost", 0, "blacksmiths", 10));
        Assert.Equal(0, Vexa.GetInt("upgrade_afford_cost", 0, "other"));
        Assert.Equal(105, Vexa.IncrementAndSetInt("upgrade_afford_cost", 100, "other", 5));
        // Unregistered: nothing is stored, so every call starts again from the default.
        Assert.Equal(1, Vexa.IncrementAndSetInt("CURRENT_TOURNAMENT_CURRENT_ROUND"));
        Assert.Equal(1, Vexa.IncrementAndSetInt("CURRENT_TOURNAMENT_CURRENT_ROUND"));

        _sdk.Restart();
        Assert.Equal(12, Vexa.GetInt("upgrade_afford_cost", 0, "blacksmiths"));
    }

    [Fact]
    public void DeleteKey_removes_the_value_from_memory_and_disk()
    {
        Vexa.SetList("unlocked_items", new List<string> { "axe" }, "weapons");
        // Saving first puts a row on disk, so the deletion has something to remove there and not
        // only in memory.
        Vexa.Save();
        Lattice.Core.DeleteKey("unlocked_items", "weapons");
        Assert.Empty(Vexa.GetList<string>("unlocked_items", "weapons"));
        Vexa.Save();
        Assert.Empty(_sdk.StoredRows());
    }

    [Fact]
    public void Values_reach_the_disk_on_save_on_pause_on_autosave_and_at_quit()
    {
        Vexa.SetInt("current_xp", 1);
        // Setting a value changes memory only; the row appears with the save below.
        Assert.Empty(_sdk.StoredRows());
        Vexa.Save();
        Assert.Equal("1", _sdk.StoredRows()["current_xp"]);

        Vexa.SetInt("current_xp", 2);
        _sdk.World.World.SetPaused(true);
        Assert.Equal("2", _sdk.StoredRows()["current_xp"]);
        _sdk.World.World.SetPaused(false);

        Vexa.SetInt("current_xp", 3);
        // Stops one second short of the autosave, so the row still holds the 2 written by the
        // pause; the next 1.5 seconds carry the clock half a second past it.
        _sdk.World.StepSeconds(LatticeHost.AutosaveSeconds - 1f);
        Assert.Equal("2", _sdk.StoredRows()["current_xp"]);
        _sdk.World.StepSeconds(1.5f);
        Assert.Equal("3", _sdk.StoredRows()["current_xp"]);

        Vexa.SetInt("current_xp", 4);
        _sdk.World.World.Quit();
        // Read before the fixture is disposed, so the write must have come from `Quit` itself.
        Assert.Equal("4", _sdk.StoredRows()["current_xp"]);
    }

    [Fact]
    public void The_old_progress_keys_move_to_the_service_keys_once_and_are_removed()
    {
        Vexa.SetInt("progress_manager_level", 4);
        Vexa.SetInt("progress_manager_stage", 2);
        // The move happens as the next run starts, which is why the old keys are set in this one.
        _sdk.Restart();

        Assert.Equal((4, 2), (Vexa.CurrentLevel, Vexa.CurrentStage));
        Assert.Equal(-1, Vexa.GetInt("progress_manager_level", -1));
        // Carries the removal of the old keys to disk, where the rows are checked next.
        Vexa.Save();
        var rows = _sdk.StoredRows();
        Assert.False(rows.ContainsKey("progress_manager_level"));
        Assert.Equal("4", rows["progress_manager_level_index"]);

        // Stage 2 becomes 3. Were the old keys moved again at the next start, the stage would fall
        // back to 2.
        Vexa.CompleteStage(10);
        _sdk.Restart();
        Assert.Equal((4, 3), (Vexa.CurrentLevel, Vexa.CurrentStage));
    }

    /// <summary>Writes a row as another program (or a damaged save) might have left it; the next run reads it.</summary>
    private void StoreRaw(string name, string bucket, string text)
    {
        // The insert needs the table to exist already, so a run must have started on the folder.
        // Without pooling, disposal really closes the file. On a name already stored only the
        // value is replaced; the bucket stays.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _sdk.DatabasePath, Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "INSERT INTO saved_values (name, bucket, value) VALUES ($n, $b, $v) ON CONFLICT(name) DO UPDATE SET value = excluded.value";
        cmd.Parameters.AddWithValue("$n", name);
        cmd.Parameters.AddWithValue("$b", bucket);
        cmd.Parameters.AddWithValue("$v", text);
        cmd.ExecuteNonQuery();
    }

    private const string Gameplay = "BUCKET_GAMEPLAYSUBMODULE";

    /// <summary>
    /// Each row is a key, its raw text and the kind to read it as. Among the mismatches:
    /// 99999999999 overflows an int, 12.5 is no whole number, the list is cut off before its
    /// bracket, and the dictionary is a JSON object where an array of key and value entries is
    /// expected.
    /// </summary>
    public static TheoryData<string, string, string> UndecodableValues => new()
    {
        { "best_score", "\"ten\"", "int" },
        { "current_xp", "99999999999", "int" },
        { "current_level", "null", "int" },
        { "simple_bank_money", "12.5", "long" },
        { "upgrade_purchased", "1", "bool" },
        { "upgrade_decay", "{}", "float" },
        { "unlocked_items", "[\"axe\", 3", "list" },
        { "skipped_items", "{\"3\": \"three\"}", "dictionary" },
        { "seen_cosmetics", "[{\"id\": 5}]", "cosmetics" },
    };

    /// <summary>
    /// Collections are reduced to their count, so a failed read gives 0. The bool arm leaves the
    /// arms with no common type, so each is boxed as itself; without it, int and long would widen
    /// to float.
    /// </summary>
    private static object Read(string name, string how) => how switch
    {
        "int" => Vexa.GetInt(name, -7),
        "long" => Vexa.GetLong(name, -7),
        "bool" => Vexa.GetBool(name, true),
        "float" => Vexa.GetFloat(name, -7f),
        "list" => Vexa.GetList<string>(name).Count,
        "dictionary" => Vexa.GetDictionary<int, string>(name).Count,
        _ => Vexa.GetList<Cosmetic>(name).Count,
    };

    /// <summary>
    /// The literal suffixes matter, because a boxed -7 does not equal a boxed -7L.
    /// </summary>
    private static object DefaultOf(string how) => how switch
    {
        "int" => -7,
        "long" => -7L,
        "bool" => true,
        "float" => -7f,
        _ => 0,
    };

    [Theory]
    [MemberData(nameof(UndecodableValues))]
    public void A_stored_value_that_does_not_decode_is_said_once_with_its_key_reads_as_the_default_and_is_kept(string name, string text, string how)
    {
        StoreRaw(name, Gameplay, text);
        _sdk.Restart();
        // Taken after the restart, which replaces the world and its log capture with it.
        var log = _sdk.World.LogCapture;

        Assert.Equal(DefaultOf(how), Read(name, how));
        // The second read must give the default again without adding a second warning.
        Assert.Equal(DefaultOf(how), Read(name, how));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"'{name}'", warning.Message);
        Assert.Contains(text, warning.Message);

        // Other saves and a restart leave the row as it was, until the game stores a value of its own.
        Vexa.SetInt("best_score", 1, "other");
        _sdk.Restart();
        Assert.Equal(text, _sdk.StoredRows()[name]);
        // An empty list is stored whatever kind the key held before, and must replace the bad text
        // even where that text already read as an empty list.
        Vexa.SetList(name, new List<string>());
        Vexa.Save();
        Assert.Equal("[]", _sdk.StoredRows()[name]);
    }

    [Fact]
    public void An_old_progress_key_that_does_not_decode_is_kept_rather_than_moved_or_removed()
    {
        // This run's own removal of the old keys goes to disk first.
        Vexa.Save();
        StoreRaw("progress_manager_level", Gameplay, "\"four\"");
        _sdk.Restart();
        Assert.Equal(0, Vexa.CurrentLevel);
        Assert.Contains("'progress_manager_level'", Assert.Single(_sdk.World.LogCapture.Entries).Message);
        Vexa.Save();
        // Goes through another start after a save, so a late removal of the old key would show as
        // a missing row.
        _sdk.Restart();
        Assert.Equal("\"four\"", _sdk.StoredRows()["progress_manager_level"]);
    }

    [Fact]
    public void Dictionary_entries_without_a_key_are_left_out_with_one_warning_and_the_rest_is_read()
    {
        // A dictionary is stored as an array of key and value objects; the second entry here has
        // no key.
        StoreRaw("equiped_items", Gameplay, "[{\"key\": \"sword\", \"value\": 1}, {\"value\": 2}]");
        _sdk.Restart();
        Assert.Equal(new KeyValuePair<string, int>("sword", 1), Assert.Single(Vexa.GetDictionary<string, int>("equiped_items")));
        // Reads again so that the single warning below also proves it is not repeated.
        Assert.Single(Vexa.GetDictionary<string, int>("equiped_items"));
        var warning = Assert.Single(_sdk.World.LogCapture.Entries);
        Assert.Contains("'equiped_items'", warning.Message);
        Assert.Contains("1 of its 2 entries have no key", warning.Message);
    }
}
