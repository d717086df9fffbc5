namespace Engine.Core;

/// <summary>
/// Places a component class in the run order: lower numbers run first in every pass
/// (creation, start, per-frame, per-step). Classes without it run at 0; ties keep scene order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
