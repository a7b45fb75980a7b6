using Bellows;

namespace VexaGameplay;

/// <summary>
/// A configuration asset reached by its type: found under the full type name, or under the older
/// "Configs" folder, loaded on first use and kept for the rest of the run.
/// </summary>
public abstract class GenericConfig<T> : Asset where T : GenericConfig<T>
{
    public const string CONFIG_LOCATION_OLD = "Configs";

    private static T? s_instance;

    static GenericConfig()
    {
        // Assets belong to the world that loaded them; a new run looks again.
        World.WorldStarted += _ => s_instance = null;
    }

    public static T? Instance
    {
        get
        {
            if (!IsAlive(s_instance)) Load();
            if (!IsAlive(s_instance)) CreateConfig();
            return s_instance;
        }
        set => s_instance = value;
    }

    private static void Load()
    {
        if (World.Current is null)
        {
            s_instance = null;
            return;
        }
        string typeName = typeof(T).FullName ?? typeof(T).Name;
        s_instance = Resources.Load<T>(typeName) ?? Resources.Load<T>(CONFIG_LOCATION_OLD + "/" + typeName);
    }

    // Making a missing asset is an authoring-tool job; at run time a missing config stays missing.
    private static void CreateConfig() { }

    private static void ValidateDirectory(string directory)
    {
        if (!Directory.Exists(directory)) Directory.CreateDirectory(directory);
    }
}
