namespace Freewheel.Engine.Backends;

/// <summary>Hands an already checked link to whatever opens links on this machine.</summary>
public interface ILinkLauncher
{
    void Launch(string url);
    /// <summary>False where a link is only recorded (headless runs): the player must not be told a browser opened.</summary>
    bool OpensBrowser => true;
}
