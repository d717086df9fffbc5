namespace Engine.Input;

/// <summary>Two joystick axes, each in [-1, 1] (+vertical is forward), read on the main thread.</summary>
public interface IJoystickAxes
{
    float Horizontal { get; }

    float Vertical { get; }

    /// <summary>When set, the horizontal axis reads only -1, 0 or 1.</summary>
    bool SnapHorizontal { get; set; }

    /// <summary>When set, the vertical axis reads only -1, 0 or 1.</summary>
    bool SnapVertical { get; set; }
}
