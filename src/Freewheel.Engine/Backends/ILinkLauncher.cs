namespace Freewheel.Engine.Backends;

/// <summary>Hands an already checked link to whatever opens links on this machine.</summary>
public interface ILinkLauncher
{
    void Launch(string url);
}
