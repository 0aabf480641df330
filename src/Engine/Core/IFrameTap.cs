namespace Engine.Core;

/// <summary>
/// Stands at the frame-loop boundary: called with the host's time step after the host has written the
/// frame's input and before the frame runs, and again once the frame is over. A recorder keeps both; a
/// replay writes its own input and returns its own step.
/// </summary>
public interface IFrameTap
{
    /// <summary>Returns the time step the frame runs with (the host's <paramref name="realDelta"/>, or a replay's).</summary>
    float BeforeFrame(FrameLoop loop, float realDelta);

    /// <summary>The frame, scene replacement included, is over.</summary>
    void AfterFrame(FrameLoop loop);
}
