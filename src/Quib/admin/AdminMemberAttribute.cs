namespace Tarvox.Tarvlib;

/// <summary>Puts a method (as a button, or a group of inputs with "Execute") or a property (as an input) into the
/// admin panel of an object registered with <see cref="AdminService.ScanAdminMembers"/>.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
public sealed class AdminMemberAttribute(string? name = null) : Attribute
{
    /// <summary>The control's caption; null makes one from the class and member names.</summary>
    public string? Name { get; } = name;
}
