namespace Freewheel.Engine.Backends;

/// <summary>Draws a snapshot of the scene and the UI at the end of each frame (the desktop's window).</summary>
public interface IRenderBackend
{
    void Render(Runtime runtime);
}
