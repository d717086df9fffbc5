using Engine.Core;

namespace Tabrel.Content.Levels;

/// <summary>
/// On the root of a template the builder made: the checked level it was made from, so a tool can plan over the level
/// in play without reading its file again (the file may have changed, or be the broken one the game fell back from).
/// Copies of the template do not carry it; ask the template.
/// </summary>
public sealed class LevelSource : Component
{
    [NonSerialized]
    public LevelFile? level;
}
