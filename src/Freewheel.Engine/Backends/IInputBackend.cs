namespace Freewheel.Engine.Backends;

/// <summary>Fills a frame's input: the devices on the desktop, a script or the autopilot in headless runs.</summary>
public interface IInputBackend
{
    void Fill(InputState state);
}
