namespace Freewheel.Game.Host;

/// <summary>
/// How the desktop host answers the game's ads-status request: allow ads, refuse them, never answer, or not be
/// there at all (the host class is missing, as when the game runs without its host).
/// </summary>
public enum HostAds { Off, On, Silent, Absent }
