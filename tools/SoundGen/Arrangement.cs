namespace TetherArena.Tools.SoundGen;

/// <summary>
/// A song of whole 4/4 bars at a fixed tempo. Notes are placed by beat; the song is rendered
/// past its end so that releases and echoes ring out, and that ringing is folded back onto
/// the start, which makes the loop seamless.
/// </summary>
internal sealed class Arrangement
{
    private const double TailSeconds = 4.0;
    private readonly List<Track> _tracks = new();
    private readonly List<double> _kicks = new();

    public Arrangement(double bpm, int bars)
    {
        Bpm = bpm;
        Bars = bars;
        LoopSamples = Dsp.Samples(bars * 4 * Beat);
        Length = LoopSamples + Dsp.Samples(TailSeconds);
    }

    public double Bpm { get; }

    public int Bars { get; }

    public double Beat => 60.0 / Bpm;

    public int LoopSamples { get; }

    public int Length { get; }

    public double EchoBeats { get; set; } = 0.75;

    public Track AddTrack(float gain, float reverb = 0.15f, float echo = 0f, float duck = 0f)
    {
        var t = new Track(Length, gain, reverb, echo, duck);
        _tracks.Add(t);
        return t;
    }

    public int SampleAt(double beat) => Dsp.Samples(beat * Beat);

    public void Note(Track track, Instrument instrument, double beat, double beats, double midi, double velocity = 1.0) =>
        instrument(track.Buffer, SampleAt(beat), beats * Beat * 0.95, midi, velocity);

    /// <summary>Plays a line written as "A4:1 C5:0.5 R:0.5" (note or rest, length in beats) from <paramref name="beat"/>; returns the beat after it.</summary>
    public double Line(Track track, Instrument instrument, double beat, string line, double velocity = 1.0, double transpose = 0, double legato = 0.95)
    {
        foreach (var (midi, beats) in Music.ParseLine(line))
        {
            if (midi is { } m)
            {
                instrument(track.Buffer, SampleAt(beat), beats * Beat * legato, m + transpose, velocity);
            }
            beat += beats;
        }
        return beat;
    }

    public void Hit(Track track, float[] sample, double beat, double velocity = 1.0)
    {
        Dsp.Mix(track.Buffer, sample, (float)velocity, SampleAt(beat));
    }

    /// <summary>A kick that also ducks the tracks that ask for it.</summary>
    public void Kick(Track track, float[] sample, double beat, double velocity = 1.0)
    {
        Hit(track, sample, beat, velocity);
        _kicks.Add(beat * Beat);
    }

    /// <summary>The mixed loop, exactly <see cref="LoopSamples"/> long.</summary>
    public float[] Render() => Master.FoldLoop(Mix(), LoopSamples);

    /// <summary>The mix played once, with its ringing out, ending in silence.</summary>
    public float[] RenderOnce(double seconds)
    {
        var mix = Mix();
        var once = mix.AsSpan(0, Math.Min(mix.Length, Dsp.Samples(seconds))).ToArray();
        Dsp.FadeEdges(once, 0.001, 0.4);
        return once;
    }

    private float[] Mix()
    {
        var dry = new float[Length];
        var reverbBus = new float[Length];
        var echoBus = new float[Length];
        var duck = DuckCurve();
        foreach (var t in _tracks)
        {
            for (var i = 0; i < Length; i++)
            {
                var v = t.Buffer[i] * t.Gain * (t.Duck > 0 ? 1f - t.Duck * duck[i] : 1f);
                dry[i] += v;
                reverbBus[i] += v * t.ReverbSend;
                echoBus[i] += v * t.EchoSend;
            }
        }
        var echoed = Reverb.Echo(echoBus, EchoBeats * Beat, 0.4);
        for (var i = 0; i < Length; i++)
        {
            reverbBus[i] += echoed[i] * 0.3f;
            dry[i] += echoed[i];
        }
        var wet = Reverb.Process(reverbBus);
        for (var i = 0; i < Length; i++)
        {
            dry[i] += wet[i];
        }
        return dry;
    }

    private float[] DuckCurve()
    {
        var curve = new float[Length];
        var period = LoopSamples;
        foreach (var k in _kicks)
        {
            var start = Dsp.Samples(k);
            for (var i = 0; i < Dsp.Samples(0.3); i++)
            {
                var t = i / (double)Dsp.Rate;
                var v = (float)(Math.Min(1, t / 0.004) * Math.Exp(-t / 0.09));
                // The loop repeats, so a kick near the end also ducks the start.
                var j = (start + i) % period;
                curve[j] = Math.Max(curve[j], v);
                if (start + i < Length)
                {
                    curve[start + i] = Math.Max(curve[start + i], v);
                }
            }
        }
        return curve;
    }
}
