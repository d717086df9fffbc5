using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of the widgets laid out on a <see cref="Canvas"/> (images, texts, buttons, the joystick). The UI pass lays them
/// out each frame, before the fixed steps (for pointer input) and again before drawing. Main thread only.
/// </summary>
public abstract class UIBehaviour : Component
{
    [NonSerialized] internal Rect LaidOutRect;
    [NonSerialized] internal float LaidOutScale = 1f;

    /// <summary>The layout component of this widget's object, or null when the widget fills its parent's rectangle.</summary>
    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>Whether the widget can take a pointer press (the top-most one under the pointer does).</summary>
    internal virtual bool IsRaycastTarget => true;
}
