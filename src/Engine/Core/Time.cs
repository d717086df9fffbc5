namespace Engine.Core;

/// <summary>
/// Frame and step clock, written by the frame loop only. Inside a fixed step <see cref="DeltaTime"/>
/// reads the fixed step length, as per-step code expects.
/// </summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame, or the fixed step inside a fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, whatever pass is running.</summary>
    public static float FrameDeltaTime { get; internal set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step in seconds (0.02 unless set); must be a positive, finite number.</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value < 1e-4f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be at least 0.0001 s.");
            _fixedDeltaTime = value;
        }
    }

    private static float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled game time since the loop started, in seconds.</summary>
    public static float TimeSinceStart { get; internal set; }

    /// <summary>Unscaled game time since the loop started, in seconds.</summary>
    public static float UnscaledTime { get; internal set; }

    /// <summary>Wall-clock seconds since start; the headless host advances it with its fixed frame time.</summary>
    public static double RealtimeSinceStartup { get; internal set; }

    /// <summary>Frames completed since the loop started.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>True from the start of a frame's work to its end; false between frames.</summary>
    public static bool InFrame { get; internal set; }

    /// <summary>True while fixed-step callbacks run.</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>Multiplies the game clock; 0 pauses game time and fixed steps.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    private static float _timeScale = 1f;

    internal static void Reset()
    {
        FrameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        _fixedDeltaTime = 0.02f;
        TimeSinceStart = 0f;
        UnscaledTime = 0f;
        RealtimeSinceStartup = 0d;
        FrameCount = 0;
        InFixedStep = false;
        InFrame = false;
        _timeScale = 1f;
    }
}
