namespace Zephran.Engine.Audio;

/// <summary>One layer sounding once: where it starts, how long its note is held, at which pitch and strength.</summary>
internal readonly record struct SynthEvent(long Start, long Gate, double Frequency, double Velocity, SynthLayer Layer, ulong Seed);
