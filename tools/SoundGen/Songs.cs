/*
 * Writes the game's music as code and returns it as raw samples. Each public method creates an
 * Arrangement with a tempo and a number of bars, adds tracks with a level and effect amounts,
 * places notes and drum hits on them, and renders last. Times are in beats, four to a bar, so bar
 * 4 starts at beat 16. Chord names become pitches through Music, and melody strings go through
 * Line, which returns the beat where the next string begins. The four loops end with Render, the
 * two jingles with RenderOnce; the methods share no state.
 */
namespace TetherArena.Tools.SoundGen;

/// <summary>The music: two title-and-lobby loops, two battle loops and the two end-of-match jingles.</summary>
internal static class Songs
{
    /// <summary>Bright and easy, F major, 112 beats a minute, 16 bars.</summary>
    public static float[] LobbySunny()
    {
        // 16 bars are 64 beats, about 34.3 s; an echo of 0.75 beats is about 0.4 s.
        var song = new Arrangement(112, 16) { EchoBeats = 0.75 };
        // One chord a bar, indexed by the bar number, so the list needs as many entries as there
        // are bars.
        string[] chords = { "F", "C", "Dm", "Bb", "F", "C", "Dm", "Bb", "Gm", "Bb", "F", "C", "Dm", "Bb", "Gm", "C" };
        var pad = song.AddTrack(0.32f, reverb: 0.35f, duck: 0.25f);
        var bass = song.AddTrack(0.55f, reverb: 0.02f, duck: 0.3f);
        var arp = song.AddTrack(0.22f, reverb: 0.3f, echo: 0.25f);
        var lead = song.AddTrack(0.42f, reverb: 0.3f, echo: 0.2f);
        var drums = song.AddTrack(0.55f, reverb: 0.08f);
        var kick = Drums.Kick(0.8);
        var snare = Drums.Snare();
        var hat = Drums.Hat(0.03);
        var shaker = Drums.Shaker();

        for (var bar = 0; bar < 16; bar++)
        {
            var b = bar * 4.0;
            var c = chords[bar];
            // The window is 57 to 68, so F comes out as 57, 60, 65 and C as 60, 64, 67: the voices
            // move by a few semitones instead of jumping with the root.
            foreach (var n in Music.Voicing(c, 57))
            {
                song.Note(pad, Instruments.Pad, b, 4, n, 0.8);
            }
            // Roots fall in 36 to 47: F is 41, Bb is 46.
            var root = Music.Root(c, 36);
            // Bass: long-short bounce with a lift to the octave.
            song.Note(bass, Instruments.SoftBass, b, 1.5, root, 0.9);
            song.Note(bass, Instruments.SoftBass, b + 1.5, 0.5, root, 0.6);
            song.Note(bass, Instruments.SoftBass, b + 2, 1, root + 7, 0.75);
            song.Note(bass, Instruments.SoftBass, b + 3, 0.5, root + 12, 0.7);
            song.Note(bass, Instruments.SoftBass, b + 3.5, 0.5, root + 7, 0.6);

            var tones = Music.Voicing(c, 65);
            // Indexes into the sorted chord tones; a triad has just 0 to 2. F gives 65, 69, 72, so
            // the bar plays 65 69 72 69 65 72 69 72.
            int[] order = { 0, 1, 2, 1, 0, 2, 1, 2 };
            for (var e = 0; e < 8; e++)
            {
                song.Note(arp, Instruments.Pluck, b + e * 0.5, 0.5, tones[order[e]], e % 2 == 0 ? 0.7 : 0.5);
            }

            song.Kick(drums, kick, b, 0.9);
            song.Kick(drums, kick, b + 2, 0.8);
            // The first four bars go without snare and extra kick, so the beat thins out each time
            // the loop comes round and fills when the melody enters.
            if (bar >= 4)
            {
                song.Kick(drums, kick, b + 2.5, 0.5);
                song.Hit(drums, snare, b + 1, 0.7);
                song.Hit(drums, snare, b + 3, 0.75);
            }
            for (var e = 0; e < 8; e++)
            {
                song.Hit(drums, hat, b + e * 0.5, e % 2 == 1 ? 0.45 : 0.25);
            }
            for (var s = 0; s < 16; s++)
            {
                // The louder step is the third sixteenth of each beat, the same off-beat the hat
                // stresses above.
                song.Hit(drums, shaker, b + s * 0.25, s % 4 == 2 ? 0.35 : 0.18);
            }
        }
        // A short fill leads back round to the top.
        foreach (var s in new[] { 2.0, 2.5, 3.0, 3.25, 3.5, 3.75 })
        {
            // Beat 60 starts the last bar. The strength climbs from 0.35 at beat 62 to 0.49 at
            // 63.75, on top of the bar's regular snare at 63.
            song.Hit(drums, snare, 60 + s, 0.35 + 0.08 * (s - 2));
        }

        // One string a bar, as note:beats with R for a rest. Each must add up to 4 beats, or every
        // later bar slides against the chords.
        string[] melody =
        {
            "A4:1 C5:0.5 A4:0.5 G4:1 F4:1",
            "E4:0.5 G4:0.5 C5:1.5 R:0.5 D5:0.5 C5:0.5",
            "D5:1 F5:0.5 E5:0.5 D5:1 A4:1",
            "Bb4:1.5 A4:0.5 G4:1 R:1",
            "G4:0.5 Bb4:0.5 D5:1 C5:0.5 Bb4:0.5 A4:1",
            "F4:1 Bb4:1 D5:1.5 C5:0.5",
            "C5:1 A4:0.5 C5:0.5 F5:1.5 E5:0.5",
            "D5:1 C5:1 G4:1 R:1",
            "F5:1 E5:0.5 D5:0.5 A4:1 D5:1",
            "D5:0.5 C5:0.5 Bb4:1 F4:1 Bb4:1",
            "Bb4:1 A4:0.5 G4:0.5 D5:1.5 C5:0.5",
            "E5:1 D5:0.5 C5:0.5 G4:1 E4:1",
        };
        // Beat 16 is bar 4; twelve bars of melody from there end exactly at beat 64, where the
        // loop closes.
        var beat = 16.0;
        foreach (var bar in melody)
        {
            beat = song.Line(lead, Instruments.Lead, beat, bar, 0.85, legato: 0.9);
        }
        return song.Render();
    }

    /// <summary>Calm and wide, A minor, 92 beats a minute, 12 bars: bells over a soft pad.</summary>
    public static float[] TitleBreeze()
    {
        // 12 bars are 48 beats, about 31.3 s. The echo of 1.5 beats is close to a second, which
        // suits the slow bells.
        var song = new Arrangement(92, 12) { EchoBeats = 1.5 };
        string[] chords = { "Am", "F", "C", "G", "Am", "F", "C", "G", "Dm", "Am", "F", "E" };
        var pad = song.AddTrack(0.34f, reverb: 0.45f);
        var bass = song.AddTrack(0.55f, reverb: 0.05f);
        var arp = song.AddTrack(0.2f, reverb: 0.35f, echo: 0.3f);
        var bell = song.AddTrack(0.48f, reverb: 0.45f, echo: 0.3f);
        var drums = song.AddTrack(0.5f, reverb: 0.12f);
        var kick = Drums.Kick(0.6);
        var rim = Drums.Rim();
        var shaker = Drums.Shaker();

        for (var bar = 0; bar < 12; bar++)
        {
            var b = bar * 4.0;
            var c = chords[bar];
            foreach (var n in Music.Voicing(c, 55))
            {
                song.Note(pad, Instruments.Pad, b, 4, n, 0.75);
            }
            var root = Music.Root(c, 36);
            song.Note(bass, Instruments.SoftBass, b, 2, root, 0.85);
            // Enters together with the second kick and lasts to the bar line, on the fifth in even
            // bars and the octave in odd ones.
            song.Note(bass, Instruments.SoftBass, b + 2.5, 1.5, root + (bar % 2 == 0 ? 7 : 12), 0.65);

            var tones = Music.Voicing(c, 64);
            int[] order = { 0, 2, 1, 2, 0, 2, 1, 2 };
            for (var e = 0; e < 8; e++)
            {
                // The fifth note is the lowest tone raised an octave, which makes it the peak of
                // the bar: for Am the tones are 64, 69, 72 and it plays 76.
                song.Note(arp, Instruments.Pluck, b + e * 0.5, 0.5, tones[order[e]] + (e == 4 ? 12 : 0), 0.55);
            }

            song.Kick(drums, kick, b, 0.7);
            song.Kick(drums, kick, b + 2.5, 0.55);
            song.Hit(drums, rim, b + 1, 0.5);
            song.Hit(drums, rim, b + 3, 0.55);
            for (var e = 0; e < 8; e++)
            {
                song.Hit(drums, shaker, b + e * 0.5, e % 2 == 1 ? 0.4 : 0.22);
            }
        }

        // Twelve strings of 4 beats fill the whole loop. The last bar has G#, the third of the E
        // chord, which pulls back to the opening Am, and its closing rest leaves air before the
        // repeat.
        string[] melody =
        {
            "E5:1.5 D5:0.5 C5:1 B4:1",
            "A4:2 C5:1 A4:1",
            "G4:1.5 A4:0.5 C5:1 E5:1",
            "D5:3 R:1",
            "E5:1 A5:1 G5:0.5 E5:0.5 D5:1",
            "C5:1.5 D5:0.5 C5:1 A4:1",
            "G4:1 C5:1 E5:1 G5:1",
            "F5:1.5 E5:0.5 D5:2",
            "F5:1 E5:0.5 D5:0.5 A4:2",
            "C5:1 B4:0.5 A4:0.5 E5:2",
            "F5:1 E5:1 D5:1 C5:1",
            "B4:2 G#4:1 R:1",
        };
        var beat = 0.0;
        foreach (var bar in melody)
        {
            beat = song.Line(bell, Instruments.Bell, beat, bar, 0.8);
        }
        return song.Render();
    }

    /// <summary>Four on the floor, E minor, 140 beats a minute, 20 bars, with a breakdown.</summary>
    public static float[] BattleSurge()
    {
        // 20 bars are 80 beats, about 34.3 s. The four-chord cycle runs five times, so sections
        // that start on a multiple of four bars start on Em.
        var song = new Arrangement(140, 20) { EchoBeats = 0.75 };
        string[] cycle = { "Em", "C", "G", "D" };
        var pad = song.AddTrack(0.26f, reverb: 0.3f, duck: 0.6f);
        var bass = song.AddTrack(0.5f, reverb: 0.0f, duck: 0.55f);
        var arp = song.AddTrack(0.22f, reverb: 0.25f, echo: 0.3f, duck: 0.3f);
        var lead = song.AddTrack(0.36f, reverb: 0.22f, echo: 0.22f);
        var drums = song.AddTrack(0.6f, reverb: 0.05f);
        var kick = Drums.Kick(1.1);
        var clap = Drums.Clap();
        var closed = Drums.Hat(0.025);
        var open = Drums.Hat(0.12);
        var crash = Drums.Crash();
        var snare = Drums.Snare();

        for (var bar = 0; bar < 20; bar++)
        {
            var b = bar * 4.0;
            var c = cycle[bar % 4];
            // Bars 12 to 15, beats 48 to 63. The lead is silent here and the pad plays louder to
            // fill the space.
            var breakdown = bar is >= 12 and < 16;
            foreach (var n in Music.Voicing(c, 59))
            {
                song.Note(pad, Instruments.Pad, b, 4, n, breakdown ? 1.0 : 0.7);
            }
            var root = Music.Root(c, 36); // C2..B2: low and tight
            if (!breakdown)
            {
                for (var e = 0; e < 8; e++)
                {
                    // Eighths jump between the root on the beat and its octave off the beat. The
                    // octave is softer, so the weight stays with the kick.
                    var note = e % 2 == 1 ? root + 12 : root;
                    song.Note(bass, Instruments.SynthBass, b + e * 0.5, 0.5, note, e % 2 == 1 ? 0.7 : 0.95);
                }
            }
            else
            {
                song.Note(bass, Instruments.SynthBass, b, 4, root, 0.6);
            }

            // The arpeggio waits until bar 12 and then plays to the end, so the final section is
            // fuller than the earlier ones.
            if (breakdown || bar >= 16)
            {
                var tones = Music.Voicing(c, 71);
                for (var s = 0; s < 16; s++)
                {
                    // Climbs 0 1 2 3, then falls 3 2 1 0. A triad has no index 3, so the next line
                    // uses the lowest tone an octave up instead: Em runs 71 76 79 83 83 79 76 71.
                    var up = s % 8 < 4 ? s % 4 : 3 - s % 4;
                    var n = up < 3 ? tones[up] : tones[0] + 12;
                    song.Note(arp, Instruments.Pluck, b + s * 0.25, 0.25, n, s % 4 == 0 ? 0.75 : 0.5);
                }
            }

            if (!breakdown)
            {
                for (var q = 0; q < 4; q++)
                {
                    song.Kick(drums, kick, b + q, 0.95);
                }
                // The claps hold back for the four opening bars and come in with the riff.
                if (bar >= 4)
                {
                    song.Hit(drums, clap, b + 1, 0.7);
                    song.Hit(drums, clap, b + 3, 0.7);
                }
                for (var s = 0; s < 16; s++)
                {
                    // The open hat sits halfway between the kicks; closed hats fill the other
                    // sixteenths.
                    if (s % 4 == 2)
                    {
                        song.Hit(drums, open, b + s * 0.25, 0.45);
                    }
                    else
                    {
                        song.Hit(drums, closed, b + s * 0.25, s % 2 == 0 ? 0.3 : 0.2);
                    }
                }
            }
            else
            {
                song.Kick(drums, kick, b, 0.8);
                for (var e = 0; e < 8; e++)
                {
                    song.Hit(drums, closed, b + e * 0.5 + 0.5 * (e % 2), 0.18);
                }
            }
        }
        // The breakdown builds with a snare roll into the last section.
        for (var s = 0; s < 16; s++)
        {
            // The roll covers bar 15, the last of the breakdown, rising from 0.2 to 0.8.
            song.Hit(drums, snare, 60 + s * 0.25, 0.2 + 0.04 * s);
        }
        // The crashes mark bar 4, where riff and claps enter, and bar 16, where the full beat
        // returns.
        song.Hit(drums, crash, 16, 0.5);
        song.Hit(drums, crash, 64, 0.55);

        // Four strings of 4 beats, one for each chord of the cycle. A line that replaces one, like
        // the ending below, must also last 4 beats.
        string[] riff =
        {
            "E5:0.5 G5:0.5 B5:0.5 G5:0.5 A5:0.75 G5:0.75 F#5:0.5",
            "E5:0.5 G5:0.5 C6:0.5 B5:0.5 G5:1 E5:1",
            "D5:0.5 G5:0.5 B5:0.5 D6:0.5 C6:0.75 B5:0.75 A5:0.5",
            "F#5:1 A5:0.5 F#5:0.5 D5:1.5 R:0.5",
        };
        var ending = "F#5:0.5 A5:0.5 D6:1 C6:0.5 B5:0.5 A5:1";
        // Start bars, not beats. The passes begin at beats 16, 32 and 64; only the one from bar 8
        // swaps its last line for the ending, which leads into the breakdown.
        foreach (var start in new[] { 4, 8, 16 })
        {
            var beat = start * 4.0;
            for (var i = 0; i < 4; i++)
            {
                var line = i == 3 && start == 8 ? ending : riff[i];
                // The riff is written an octave above where it sounds: E5 is 76 and plays as 64.
                beat = song.Line(lead, Instruments.Lead, beat, line, 0.8, transpose: -12, legato: 0.85);
            }
        }
        return song.Render();
    }

    /// <summary>Breakbeat and acid bass, D minor, 150 beats a minute, 20 bars.</summary>
    public static float[] BattleCircuit()
    {
        // 80 beats at this tempo last 32 s; the echo of half a beat is 0.2 s.
        var song = new Arrangement(150, 20) { EchoBeats = 0.5 };
        // Bars 12 to 15 leave the Dm Bb Gm A pattern for Bb C A A; the two bars of A build the
        // pull back to Dm.
        string[] chords =
        {
            "Dm", "Bb", "Gm", "A", "Dm", "Bb", "Gm", "A", "Dm", "Bb", "Gm", "A",
            "Bb", "C", "A", "A", "Dm", "Bb", "Gm", "A",
        };
        var pad = song.AddTrack(0.24f, reverb: 0.3f, duck: 0.5f);
        var bass = song.AddTrack(0.42f, reverb: 0.0f, duck: 0.4f);
        var arp = song.AddTrack(0.2f, reverb: 0.2f, echo: 0.3f);
        var lead = song.AddTrack(0.34f, reverb: 0.2f, echo: 0.25f);
        var drums = song.AddTrack(0.6f, reverb: 0.06f);
        var kick = Drums.Kick(1.0);
        var snare = Drums.Snare();
        var closed = Drums.Hat(0.02);
        var open = Drums.Hat(0.1);
        var crash = Drums.Crash();
        var tom = Drums.Tom(110);

        // Acid line per bar: offsets from the root in 16ths (null: rest) and accents.
        int?[] acid = { 0, null, 12, 0, null, 0, 7, null, 0, 12, null, 0, 10, null, 7, 5 };
        // Read with the same index as the acid offsets, so both lists need 16 entries and must be
        // edited together.
        bool[] accent = { true, false, true, false, false, true, false, false, true, true, false, false, true, false, false, true };
        for (var bar = 0; bar < 20; bar++)
        {
            var b = bar * 4.0;
            var c = chords[bar];
            var middle = bar is >= 12 and < 16;
            foreach (var n in Music.Voicing(c, 57))
            {
                song.Note(pad, Instruments.Pad, b, 4, n, middle ? 0.95 : 0.65);
            }
            var root = Music.Root(c, 38); // D2..C#3
            // The pad, arpeggio and drums play two bars alone before the bass enters.
            if (bar >= 2)
            {
                for (var s = 0; s < 16; s++)
                {
                    if (acid[s] is { } off)
                    {
                        // Over the major chord the minor seventh would clash; lean on the fifth.
                        var o = c == "A" && off == 10 ? 7 : off;
                        // Unaccented notes grow through each four-bar phrase: 0.4, 0.5, 0.6, 0.7.
                        // AcidBass opens its filter with velocity, so the line also gets brighter.
                        // Dividing by 3.0 avoids integer division, which would give 0 for the
                        // first three bars.
                        song.Note(bass, Instruments.AcidBass, b + s * 0.25, 0.25, root + o, accent[s] ? 0.9 : 0.4 + 0.3 * ((bar % 4) / 3.0));
                    }
                }
            }
            var tones = Music.Voicing(c, 69);
            for (var s = 0; s < 16; s++)
            {
                // A three-note figure over four-step beats: the beats start on tones 0, 1, 2, 0,
                // so the accent keeps moving to another note. The second half of the bar is an
                // octave higher.
                var i = s % 3;
                song.Note(arp, Instruments.Pluck, b + s * 0.25, 0.25, tones[i] + (s >= 8 ? 12 : 0), s % 4 == 0 ? 0.6 : 0.35);
            }

            if (!middle)
            {
                // Break: kick on 1 and the "and" of 2 and 3, snare on 2 and 4.
                song.Kick(drums, kick, b, 0.95);
                song.Kick(drums, kick, b + 1.5, 0.75);
                song.Kick(drums, kick, b + 2.75, 0.8);
                song.Hit(drums, snare, b + 1, 0.8);
                song.Hit(drums, snare, b + 3, 0.85);
                song.Hit(drums, snare, b + 3.75, 0.25);
            }
            else
            {
                // One kick and one snare a bar make the middle feel half as fast, though hats and
                // arpeggio keep their sixteenths.
                song.Kick(drums, kick, b, 0.85);
                song.Hit(drums, snare, b + 2, 0.7);
            }
            for (var s = 0; s < 16; s++)
            {
                if (s == 14)
                {
                    song.Hit(drums, open, b + s * 0.25, 0.35);
                }
                else
                {
                    // Three levels: 0.32 on the beat, 0.24 halfway between beats, 0.16 on the odd
                    // sixteenths.
                    song.Hit(drums, closed, b + s * 0.25, s % 4 == 0 ? 0.32 : s % 2 == 0 ? 0.24 : 0.16);
                }
            }
        }
        // Four toms at beats 62 to 63.5 lead into bar 16. The second value goes to Hit in the
        // place of its strength, so each is a little softer than the last.
        foreach (var (t, hz) in new[] { (15 * 4 + 2.0, 1.0), (15 * 4 + 2.5, 0.9), (15 * 4 + 3.0, 0.8), (15 * 4 + 3.5, 0.7) })
        {
            song.Hit(drums, tom, t, hz);
        }
        song.Hit(drums, crash, 16, 0.5);
        song.Hit(drums, crash, 64, 0.5);

        string[] melody =
        {
            "D5:0.75 F5:0.75 A5:0.5 G5:0.5 F5:0.5 E5:0.5 F5:0.5",
            "D5:1 Bb4:0.5 D5:0.5 F5:1.5 R:0.5",
            "G5:0.75 Bb5:0.75 A5:0.5 G5:0.5 F5:0.5 G5:1",
            "E5:0.5 C#5:0.5 E5:0.5 A5:1 G5:0.5 E5:1",
        };
        // Spells out the A chord of bar 11, and replaces the fourth line only in the pass that
        // starts at bar 8.
        var turn = "C#5:1 E5:1 A5:1 C#6:1";
        foreach (var start in new[] { 4, 8, 16 })
        {
            var beat = start * 4.0;
            for (var i = 0; i < 4; i++)
            {
                beat = song.Line(lead, Instruments.Lead, beat, i == 3 && start == 8 ? turn : melody[i], 0.8, legato: 0.85);
            }
        }
        return song.Render();
    }

    /// <summary>The win: a rising fanfare onto a held major chord.</summary>
    public static float[] Success()
    {
        var song = new Arrangement(150, 2);
        var brass = song.AddTrack(0.4f, reverb: 0.35f);
        var bell = song.AddTrack(0.35f, reverb: 0.4f, echo: 0.2f);
        var drums = song.AddTrack(0.55f, reverb: 0.15f);
        var bass = song.AddTrack(0.5f, reverb: 0.05f);
        // Six half-beat notes, so end is beat 3, and the chord, bells and low note below are all
        // placed from it.
        var end = song.Line(brass, Instruments.Brass, 0, "G4:0.5 C5:0.5 E5:0.5 G5:0.5 E5:0.5 G5:0.5", 0.8, legato: 0.8);
        song.Note(brass, Instruments.Brass, end, 3.5, Music.Midi("C6"), 0.8);
        foreach (var n in new[] { "C5", "E5", "G5" })
        {
            // The lower chord notes are softer than the C6 above, so the top of the fanfare stays
            // clear.
            song.Note(brass, Instruments.Brass, end, 3.5, Music.Midi(n), 0.6);
        }
        // Adds up to 3.5 beats, the same length as the held brass chord.
        song.Line(bell, Instruments.Bell, end, "C6:0.5 E6:0.5 G6:0.5 C7:2", 0.6);
        song.Note(bass, Instruments.SoftBass, end, 3, Music.Midi("C2"), 0.9);
        var snare = Drums.Snare();
        // Twelve sixteenths fill the three beats of the run-up, growing from 0.15 to 0.59, and
        // stop just before the kick and crash.
        for (var s = 0; s < 12; s++)
        {
            song.Hit(drums, snare, s * 0.25, 0.15 + 0.04 * s);
        }
        song.Hit(drums, Drums.Kick(0.9), end, 1.0);
        song.Hit(drums, Drums.Crash(), end, 0.7);
        return song.RenderOnce(4.2);
    }

    /// <summary>The loss: a slow sagging descent onto a low minor chord.</summary>
    public static float[] Failure()
    {
        var song = new Arrangement(96, 2);
        var brass = song.AddTrack(0.42f, reverb: 0.35f);
        var pad = song.AddTrack(0.35f, reverb: 0.4f);
        var drums = song.AddTrack(0.5f, reverb: 0.2f);
        // Three notes of one beat each, so the final note starts at beat 3, about 1.9 s in.
        var end = song.Line(brass, Instruments.Brass, 0, "G4:1 F#4:1 F4:1", 0.75, legato: 0.9);
        // The last note sags a little as it fades.
        BendDown(brass.Buffer, song.SampleAt(end), 2.2, Music.Midi("E4"), 0.75);
        // These notes are held for 3 beats, about 1.9 s here, while BendDown above takes its hold
        // of 2.2 in seconds.
        foreach (var n in new[] { "C3", "Eb3", "G3", "C4" })
        {
            song.Note(pad, Instruments.Pad, end, 3, Music.Midi(n), 0.8);
        }
        var tom = Drums.Tom(70);
        // One tom under each note of the descent, each softer than the one before, then a stronger
        // one as the chord lands.
        song.Hit(drums, tom, 0, 0.6);
        song.Hit(drums, tom, 1, 0.5);
        song.Hit(drums, tom, 2, 0.45);
        song.Hit(drums, tom, end, 0.8);
        return song.RenderOnce(4.0);
    }

    /// <summary>
    /// Plays one brass-like note whose pitch moves while it sounds, which an Instrument with its
    /// fixed midi value cannot do. It therefore writes straight into the track, with start as a
    /// sample index and hold in seconds. The hold must be above zero, because the bend is divided
    /// by it.
    /// </summary>
    private static void BendDown(float[] track, int start, double hold, double midi, double velocity)
    {
        // The extra 0.4 s matches the release given to the envelope below, so the note can fade
        // out fully.
        var n = Dsp.Samples(hold + 0.4);
        double p1 = 0, p2 = 0.4;
        var filter = new Svf();
        for (var i = 0; i < n && start + i < track.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var env = Dsp.Adsr(t, hold, 0.05, 0.3, 0.8, 0.4);
            // In semitones: steady for 0.6 s, then sinking in a straight line. With a hold of 2.2
            // it is about 0.58 lower when the hold ends and 0.73 lower after the release. A
            // vibrato of 0.1 fades in over the first second.
            var f = Dsp.MidiToHz(midi - 0.8 * Math.Max(0, t - 0.6) / hold + 0.1 * Math.Sin(2 * Math.PI * 4.5 * t) * Math.Min(1, t));
            var dt = f / Dsp.Rate;
            var v = 0.5 * Dsp.Saw(p1, dt) + 0.5 * Dsp.Saw(p2, dt * 1.004);
            // The frequency changes at every sample, so each phase is advanced by the current
            // step, which keeps the wave unbroken through the bend.
            p1 = (p1 + dt) % 1.0;
            p2 = (p2 + dt * 1.004) % 1.0;
            filter.Process(v, 500 + 1800 * env, 0.9);
            track[start + i] += (float)(filter.Low * env * velocity * 0.5);
        }
    }
}
