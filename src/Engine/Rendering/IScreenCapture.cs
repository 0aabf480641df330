namespace Engine.Rendering;

/// <summary>Writes the last drawn frame to a PNG file (the headless backend has nothing to write).</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Asks for the next drawn frame to be written into a new file at <paramref name="path"/>, which the
    /// capture creates itself: an existing file or link there is left alone (one log line); false when
    /// nothing can be captured.
    /// </summary>
    bool Capture(string path);
}
