using Bellows;

namespace VexaGameplay;

/// <summary>
/// A configuration asset reached by its type: found under the full type name, or under the older
/// "Configs" folder, loaded on first use and kept for the rest of the run.
/// </summary>
public abstract class GenericConfig<T> : Asset where T : GenericConfig<T>
{
    public const string CONFIG_LOCATION_OLD = "Configs";

    private static readonly PerWorld<T?> s_instance = new();

    public static T? Instance
    {
        get
        {
            if (!IsAlive(s_instance.Value)) Load();
            if (!IsAlive(s_instance.Value)) CreateConfig();
            return s_instance.Value;
        }
        set => s_instance.Value = value;
    }

    private static void Load()
    {
        if (World.Current is null)
        {
            s_instance.Value = null;
            return;
        }
        string typeName = typeof(T).FullName ?? typeof(T).Name;
        s_instance.Value = Resources.Load<T>(typeName) ?? Resources.Load<T>(CONFIG_LOCATION_OLD + "/" + typeName);
    }

    // Making a missing asset is an authoring-tool job; at run time a missing config stays missing.
    private static void CreateConfig() { }

    private static void ValidateDirectory(string directory)
    {
        if (!Directory.Exists(directory)) Directory.CreateDirectory(directory);
    }
}
