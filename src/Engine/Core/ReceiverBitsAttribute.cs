namespace Engine.Core;

/// <summary>
/// Marks an interface whose implementers receive one kind of message from an engine module (the physics contacts, for
/// one). The engine gathers the bits of the interfaces a component class implements, and of the components an object
/// holds, so a sender passes by an object with no receiver without looking at its components. The bits are the
/// module's own: Core only gathers them.
/// </summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class ReceiverBitsAttribute(uint bits) : Attribute
{
    public uint Bits { get; } = bits;
}
