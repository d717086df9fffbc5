namespace Engine.Core;

/// <summary>
/// Where each engine service runs among the others in every phase of a frame (<see cref="IEngineService.Order"/>):
/// lower first. One table, so the order of the frame reads in one place; the gaps leave room for a service between
/// two of these without renumbering. A service that names no place runs after all of these.
/// </summary>
public static class ServiceOrder
{
    /// <summary>First: the 3D step moves bodies and sends its messages before anything reads where they are.</summary>
    public const int Physics = 100;

    /// <summary>After the 3D step, so 2D contacts see the transforms it moved.</summary>
    public const int Physics2D = 200;

    /// <summary>After both physics worlds: the snapshot of where agents stood is taken only once both moved them.</summary>
    public const int Navigation = 300;

    /// <summary>Late in the frame, after the step's services: tweens move what the step and the agents left.</summary>
    public const int Tweens = 400;

    /// <summary>Last among the services: its one phase is the start of the frame (layout and input for the widgets).</summary>
    public const int UI = 500;

    /// <summary>A service that names no place of its own.</summary>
    public const int Default = 1000;
}
