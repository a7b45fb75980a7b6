/*
 * Wraps a serialized scene name so authored content can point at a scene by text.
 */
using Bellows;

/// <summary>A scene named in authored content.</summary>
[Serializable]
public class SceneReference
{
    [SerializeField] private string m_name = "";

    public SceneReference() { }

    public SceneReference(string name) => m_name = name;

    public string GetName() => m_name;

    /// <summary>
    /// Tests only that a name is set, not the build list.
    /// </summary>
    public bool Exists() => !string.IsNullOrEmpty(m_name);

    public void OnBeforeSerialize() { }

    public void OnAfterDeserialize() { }
}
