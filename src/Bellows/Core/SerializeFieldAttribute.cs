namespace Bellows;

/// <summary>Marks a non-public field as authored content: filled by the loader and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
