namespace TetherArena.Tools.SoundGen;

/// <summary>One instrument's part of a song, with its mix settings.</summary>
internal sealed class Track
{
    public Track(int length, float gain, float reverb, float echo, float duck)
    {
        Buffer = new float[length];
        Gain = gain;
        ReverbSend = reverb;
        EchoSend = echo;
        Duck = duck;
    }

    public float[] Buffer { get; }

    public float Gain { get; }

    public float ReverbSend { get; }

    public float EchoSend { get; }

    /// <summary>How far the kick pushes this track down (0: not at all).</summary>
    public float Duck { get; }
}
