namespace Engine.Rendering;

/// <summary>
/// The window's renderer as a service: a mesh handed to it goes to the GPU over the next frames, a little
/// each frame, ahead of the scene that first draws it (none headless).
/// </summary>
public interface IMeshPreloader
{
    void Preload(Mesh mesh);
}
