namespace BoxedBuilds.Runtime;

/// <summary>Marks a non-public field as authored data: cloning copies it like a public field.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class StoredAttribute : Attribute;

/// <summary>Marks a public field as run-time state that cloning must not copy.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class NotStoredAttribute : Attribute;
