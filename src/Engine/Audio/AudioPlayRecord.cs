using System.Numerics;

namespace TetherArena.Engine.Audio;

/// <summary>One sound started on a <see cref="RecordingAudioDevice"/>.</summary>
/// <param name="Clip">What played.</param>
/// <param name="Volume">The level heard at the start, distance applied.</param>
/// <param name="SourceVolume">The volume its source asked for.</param>
/// <param name="Position">Where it played in the world.</param>
/// <param name="Time">Game time (seconds) when it started.</param>
/// <param name="Loop">Whether it loops.</param>
/// <param name="Pitch">Its speed factor.</param>
public readonly record struct AudioPlayRecord(AudioClip Clip, float Volume, float SourceVolume, Vector3 Position, double Time, bool Loop, float Pitch);
