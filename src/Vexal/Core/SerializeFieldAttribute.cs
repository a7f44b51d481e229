namespace Vexal;

/// <summary>
/// Marks a non-public field as part of a component's saved state. Public instance fields are saved
/// anyway; saved state is what object templates hold and what instancing copies.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field out of a component's saved state.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedStateAttribute : Attribute
{
}
