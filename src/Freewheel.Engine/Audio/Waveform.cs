/*
 * Lists wave shapes by name, without generating samples.
 */
namespace Freewheel.Engine;

/// <summary>
/// Sine is 0, so an unset field means Sine.
/// </summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }
