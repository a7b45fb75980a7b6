using Bellows;

namespace VexaGameplay;

/// <summary>Marks an object of a stage's content hierarchy; it carries no data and does nothing.</summary>
public class SceneRootHierarchy : Behaviour
{
}
