namespace Tuvix.Player;

/// <summary>Marks the integer property whose value, after the class name, forms a record's store key.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class PrimaryKeyAttribute : Attribute
{
}
