namespace TetherArena.Tools.SoundGen;

/// <summary>Note names, lines and chords.</summary>
internal static class Music
{
    private static readonly Dictionary<char, int> PitchClass = new()
    {
        ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11,
    };

    /// <summary>"C4" is 60, "F#3" 54, "Bb4" 70.</summary>
    public static int Midi(string name)
    {
        var pc = PitchClass[char.ToUpperInvariant(name[0])];
        var i = 1;
        if (i < name.Length && name[i] == '#')
        {
            pc++;
            i++;
        }
        else if (i < name.Length && name[i] == 'b')
        {
            pc--;
            i++;
        }
        var octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + pc;
    }

    public static IEnumerable<(int? Midi, double Beats)> ParseLine(string line)
    {
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            var beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            yield return (parts[0] == "R" ? null : Midi(parts[0]), beats);
        }
    }

    /// <summary>Pitch classes of a chord named "C", "Dm", "Bb", "F#m", "E7": root first.</summary>
    public static int[] Chord(string name)
    {
        var root = PitchClass[name[0]];
        var rest = name[1..];
        if (rest.StartsWith('#'))
        {
            root++;
            rest = rest[1..];
        }
        else if (rest.StartsWith('b'))
        {
            root--;
            rest = rest[1..];
        }
        root = (root + 12) % 12;
        var minor = rest.StartsWith('m');
        var third = minor ? 3 : 4;
        var chord = new List<int> { root, (root + third) % 12, (root + 7) % 12 };
        if (rest.EndsWith('7'))
        {
            chord.Add((root + 10) % 12);
        }
        return chord.ToArray();
    }

    /// <summary>The chord's notes in one octave window from <paramref name="low"/>, so that changes move by small steps.</summary>
    public static int[] Voicing(string chord, int low)
    {
        return Chord(chord).Select(pc => low + ((pc - low) % 12 + 12) % 12).OrderBy(n => n).ToArray();
    }

    /// <summary>The chord's root in the octave from <paramref name="low"/>.</summary>
    public static int Root(string chord, int low) => low + ((Chord(chord)[0] - low) % 12 + 12) % 12;
}
