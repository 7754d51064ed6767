namespace HarvestIsles.Platform.Scene;

/// <summary>Start-up priority of a component type: lower starts first, ties by creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class StartOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
