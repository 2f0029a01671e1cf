/*
 * Tells which kind of output call an AudioEntry stands for.
 */
namespace Freewheel.Engine;

public enum AudioEntryKind { Play, Stop, Pause, UnPause, OneShot, Volume, Pitch, Loop, Listener }
