namespace Engine.Rendering;

/// <summary>Writes the last drawn frame to a PNG file (the headless backend has nothing to write).</summary>
public interface IScreenCapture
{
    /// <summary>Asks for the next drawn frame to be written to <paramref name="path"/>; false when nothing can be captured.</summary>
    bool Capture(string path);
}
