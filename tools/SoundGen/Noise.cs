namespace TetherArena.Tools.SoundGen;

/// <summary>Seeded white noise, so that every run writes the same files.</summary>
internal sealed class Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>-1 to 1.</summary>
    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2.0 - 1.0;
    }

    /// <summary>0 to 1.</summary>
    public double Unit() => (Next() + 1.0) * 0.5;
}
