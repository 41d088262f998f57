/*
 * Lists five wave shapes, with Sine as the zero default.
 */
namespace Wrekko.Engine;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }
