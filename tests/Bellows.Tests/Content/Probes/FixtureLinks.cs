/*
 * Declares links from exact component types up to the base Component, so tests can check which
 * object each one resolves to.
 */
namespace Bellows.Tests.Content;

/// <summary>Reference fields of every kind.</summary>
public class FixtureLinks : Behaviour
{
    public GameObject? target;
    public FixtureValues? values;
    public Transform? anchor;
    public FixtureLinks? other;
    public Component? any;
    public GameObject? prefab;
    public FixtureLinks? prefabLinks;
    public FixtureAsset? asset;
    public FixtureAsset? inline;
    public List<GameObject> many = new();
}
