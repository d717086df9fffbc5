namespace Engine.Storage;

/// <summary>
/// Base of configuration assets: plain data objects that live for the whole process, found through
/// <see cref="Resources"/> and shared by reference (copies of scene objects keep pointing at the same asset).
/// </summary>
public abstract class Asset : Engine.Core.Object
{
}
