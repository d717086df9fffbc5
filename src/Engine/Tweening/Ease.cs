namespace Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    Linear,

    /// <summary>Fast start, gentle arrival.</summary>
    OutQuad,

    InOutQuad,
}
