using Bellows;
using Bellows.Testing;
using Ironmere.Tests.Fixtures;
using Microsoft.Data.Sqlite;

namespace Ironmere.Tests.Sdk;

/// <summary>
/// A test world with the service layer started on a save folder the fixture owns, so a test can end
/// the run and start another on the same files.
/// </summary>
internal sealed class SdkFixture : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly IContentProvider? _content;

    public SdkFixture(string? saveDir = null, IContentProvider? content = null)
    {
        _ownsFolder = saveDir is null;
        SaveDir = saveDir ?? ShippedGame.NewSaveFolder("ironmere-sdk-tests");
        _content = content;
        World = StartWorld();
    }

    public string SaveDir { get; }

    public TestWorld World { get; private set; }

    public string DatabasePath => Path.Combine(SaveDir, "saves.db");

    public string AnalyticsPath => Path.Combine(SaveDir, "analytics.jsonl");

    /// <summary>Quits this run (which saves) and starts a new one on the same folder.</summary>
    public void Restart()
    {
        EndWorld();
        World = StartWorld();
    }

    private TestWorld StartWorld()
    {
        var world = new TestWorld(_content);
        _originalFolder = world.World.ApplicationState.PersistentDataPath;
        ShippedGame.StartServices(world.World, SaveDir);
        return world;
    }

    private string _originalFolder = "";

    private void EndWorld()
    {
        // The test world deletes its save folder when disposed; hand it back its own so ours survives.
        World.World.Dispose();
        World.World.ApplicationState.PersistentDataPath = _originalFolder;
        World.Dispose();
    }

    /// <summary>The rows on disk, read through a connection of its own, as another process would.</summary>
    public Dictionary<string, string> StoredRows()
    {
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(DatabasePath)) return rows;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT name, value FROM saved_values";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) rows[reader.GetString(0)] = reader.GetString(1);
        return rows;
    }

    public void Dispose()
    {
        EndWorld();
        if (_ownsFolder) ShippedGame.DeleteFolder(SaveDir);
    }
}
