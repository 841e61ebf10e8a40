namespace Movra.Common.Scheduling;

/// <summary>The frame's view of time. Game time is scaled by <see cref="TimeScale"/>; real time never is.</summary>
public interface IClock
{
    /// <summary>Game seconds since start (stops while the time scale is 0).</summary>
    double Time { get; }

    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    double RealTime { get; }

    /// <summary>Scaled duration of the current frame, in seconds.</summary>
    float DeltaTime { get; }

    /// <summary>Real duration of the current frame, in seconds.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>Multiplier from real to game time; 0 pauses game time and physics.</summary>
    float TimeScale { get; set; }

    /// <summary>Number of frames begun so far.</summary>
    long FrameCount { get; }
}
