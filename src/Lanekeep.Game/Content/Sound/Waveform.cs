/*
 * Names the oscillator shapes a Tone can select through its Wave.
 */
namespace Lanekeep.Game.Content.Sound;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }
