namespace Bellows;

/// <summary>Keeps a public field out of content and out of Instantiate copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }
