namespace Freewheel.Game.Ads;

/// <summary>A handler of a message from the host application; it gets the message's one string.</summary>
public delegate void NativeAppCallbackHandler(string value);
