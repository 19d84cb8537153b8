/*
 * Composes the game's sound effects and music in code and writes them as WAV files. Build calls
 * one method per sound; each fills a Synth of its own with notes, noise or raw samples and returns
 * the array made by Normalized. Order matters inside those methods: Echo repeats just what is
 * already in the buffer, so it follows the notes, and Normalized comes after it to set the final
 * peak. Menu and Level use looping buffers whose length must equal their bars, while the others
 * are one-shots.
 */
using ContentGen.Output;

namespace ContentGen.Audio;

public static class Sounds
{
    public static void Build(Out o)
    {
        o.Wav("Sounds/click.wav", Click());
        o.Wav("Sounds/found.wav", Found());
        o.Wav("Sounds/wrong.wav", Wrong());
        o.Wav("Sounds/star.wav", Star());
        o.Wav("Sounds/win.wav", Win());
        o.Wav("Sounds/whoosh.wav", Whoosh());
        o.Wav("Sounds/menu.wav", Menu());
        o.Wav("Sounds/level.wav", Level());
        o.Wav("Sounds/final.wav", Final());
    }

    static float[] Click()
    {
        var s = new Synth(0.07);
        // A Bell rings for 0.9 s after its hold, far beyond this 0.07 s buffer, so the buffer end
        // cuts it and the short fade in Normalized hides the cut.
        s.Note(0, 0.01, 1900, 0.6, Voice.Bell);
        s.Note(0, 0.01, 950, 0.3, Voice.Pluck);
        s.Noise(0, 0.012, 0.3, _ => 6000, t => 1 - t, 1);
        return s.Normalized(0.7);
    }

    static float[] Found()
    {
        var s = new Synth(0.65);
        int[] notes = [84, 88, 91];   // C6 E6 G6
        for (int i = 0; i < notes.Length; i++) s.Note(i * 0.07, 0.18, Synth.Midi(notes[i]), 0.5, Voice.Bell);
        // Note 96 lands on the next 0.07 s step after the three above (0, 0.07, 0.14) and is an
        // octave over the first.
        s.Note(0.21, 0.2, Synth.Midi(96), 0.3, Voice.Bell);
        s.Echo(0.11, 0.3, 0.3);
        return s.Normalized(0.8);
    }

    static float[] Wrong()
    {
        var s = new Synth(0.42);
        // 0.4 s of samples in a 0.42 s buffer leaves a little silence at the end. It also keeps k
        // below 1, so the power in env never gets a negative base.
        int n = (int)(0.4 * Synth.Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate, k = t / 0.4;
            // f falls from 170 to 130, but the phase is f * t, so the heard pitch is the slope of
            // 170t - 100t², which is 170 - 200t: it reaches 90 Hz at 0.4 s.
            double f = 170 - 40 * k;
            double env = Math.Min(1, t / 0.02) * Math.Pow(1 - k, 1.5);
            double trem = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 18 * t);
            double ph = 2 * Math.PI * f * t;
            // The partial at 1.02 times the pitch drifts against the main one, and the beating
            // between them gives the rough buzz.
            double x = Math.Sin(ph) + 0.5 * Math.Sin(ph * 1.02 + 0.3) + 0.25 * Math.Sin(2 * ph) + 0.12 * Math.Sin(3 * ph);
            s.Add(i, x * env * trem * 0.4);
        }
        return s.Normalized(0.6);
    }

    static float[] Star()
    {
        var s = new Synth(0.55);
        int[] run = [88, 91, 95, 100, 103, 107];
        // Notes start 35 ms apart but are held for 60 ms and then ring, so the run blurs into a
        // shimmer.
        for (int i = 0; i < run.Length; i++) s.Note(i * 0.035, 0.06, Synth.Midi(run[i]), 0.35, Voice.Bell);
        s.Note(0.22, 0.1, Synth.Midi(108), 0.25, Voice.Bell);
        s.Noise(0, 0.3, 0.05, t => 7000 + 3000 * t, t => Math.Sin(Math.PI * t), 2);
        s.Echo(0.07, 0.35, 0.4);
        return s.Normalized(0.75);
    }

    static float[] Win()
    {
        var s = new Synth(1.6);
        // G4 C5 E5 then a held G5 over a C major chord
        s.Note(0.00, 0.12, Synth.Midi(67), 0.35, Voice.Brass);
        s.Note(0.15, 0.12, Synth.Midi(72), 0.35, Voice.Brass);
        s.Note(0.30, 0.12, Synth.Midi(76), 0.35, Voice.Brass);
        s.Note(0.45, 0.85, Synth.Midi(79), 0.45, Voice.Brass);
        // The chord is held until 1.30 s and its Pad release would last to 1.90 s. The buffer ends
        // at 1.6 s with the release half done, which leaves the end fade in Normalized to bring it
        // to zero.
        s.Chord(0.45, 0.85, 0.15, Voice.Pad, 60, 64, 67, 72);
        s.Note(0.45, 0.85, Synth.Midi(48), 0.3, Voice.Bass);
        // Alternates notes 91 and 96 at 0.50, 0.62, 0.74 and 0.86 s.
        for (int i = 0; i < 4; i++) s.Note(0.5 + i * 0.12, 0.1, Synth.Midi(91 + (i % 2) * 5), 0.12, Voice.Bell);
        s.Echo(0.16, 0.25, 0.25);
        return s.Normalized(0.8);
    }

    static float[] Whoosh()
    {
        var s = new Synth(0.5);
        // The cutoff climbs from 300 to 3800 Hz at the midpoint and falls back, while the squared
        // sine takes the loudness from zero up and down again.
        s.Noise(0, 0.5, 1.0, t => 300 + 3500 * Math.Sin(Math.PI * t), t => Math.Pow(Math.Sin(Math.PI * t), 2), 3);
        return s.Normalized(0.6);
    }

    // (beat, length in beats, midi note)
    static void Melody(Synth s, double beat, (double B, double L, int N)[] notes, double amp, Voice v)
    {
        // Holding a note for 95% of its length leaves a small gap before the next attack; the
        // voice's release still rings across it.
        foreach (var (b, l, n) in notes) s.Note(b * beat, l * beat * 0.95, Synth.Midi(n), amp, v);
    }

    /// <summary>
    /// Lays down one four-beat bar per chord: pad, two bass notes and eight arpeggio notes. Each
    /// chord needs at least three notes, since order indexes up to 2, and its first note is taken
    /// as the root for the bass.
    /// </summary>
    static void Backing(Synth s, double beat, int[][] chords, double arpAmp, Voice arp)
    {
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var ch = chords[bar];
            double t0 = bar * 4 * beat;
            s.Chord(t0, 4 * beat * 0.9, 0.045, Voice.Pad, ch);
            s.Note(t0, 1.8 * beat, Synth.Midi(ch[0] - 24), 0.28, Voice.Bass);
            // Even bars step up a fifth for the second bass note and odd bars repeat the root: a
            // chord on 60 gives 36 then 43, one on 57 in the next bar gives 33 twice.
            s.Note(t0 + 2 * beat, 1.8 * beat, Synth.Midi(ch[0] - 24 + (bar % 2 == 0 ? 7 : 0)), 0.22, Voice.Bass);
            int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
            for (int e = 0; e < 8; e++)
                s.Note(t0 + e * beat / 2, beat * 0.45, Synth.Midi(ch[order[e]] + 12), arpAmp, arp);
        }
    }

    static float[] Menu()
    {
        const double beat = 0.6;   // 100 bpm; 6 bars of 4 = 14.4 s, a whole number of samples per beat
        // The 24 beats must match the six chords of four beats below. A longer buffer would leave
        // a gap before the repeat, and a shorter one would fold the last bar onto the first.
        var s = new Synth(24 * beat, loop: true);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [53, 57, 60], [55, 59, 62]];
        Backing(s, beat, chords, 0.09, Voice.Triangle);
        Melody(s, beat,
        [
            (0, 1, 76), (1, 1, 79), (2, .5, 81), (2.5, .5, 79), (3, 1, 76),
            (4, 1, 72), (5, 1, 76), (6, 1.5, 74), (7.5, .5, 72),
            (8, 1, 69), (9, 1, 72), (10, 1, 77), (11, 1, 76),
            (12, 1.5, 74), (13.5, .5, 71), (14, 1, 74), (15, 1, 79),
            (16, 1, 81), (17, .5, 79), (17.5, .5, 77), (18, 1, 76), (19, 1, 72),
            (20, 2, 74), (22, 1, 71),
        ], 0.2, Voice.Flute);
        s.Echo(beat * 0.75, 0.3, 0.22);
        return s.Normalized(0.7);
    }

    static float[] Level()
    {
        const double beat = 60.0 / 84;   // 84 bpm = 15750 samples a beat; 5 bars = 14.3 s
        // 20 beats for five chords of four beats; adding or dropping a chord means changing this
        // number too.
        var s = new Synth(20 * beat, loop: true);
        int[][] chords = [[62, 66, 69], [59, 62, 66], [55, 59, 62], [52, 55, 59], [57, 61, 64]];
        Backing(s, beat, chords, 0.11, Voice.Pluck);
        Melody(s, beat,
        [
            (0, 1.5, 78), (1.5, .5, 81), (2, 1, 83), (3, 1, 81),
            (4, 1, 78), (5, 1, 74), (6, 1, 76), (7, 1, 78),
            (8, 1.5, 79), (9.5, .5, 78), (10, 1, 76), (11, 1, 74),
            (12, 1, 76), (13, 1, 79), (14, 1, 83), (15, 1, 81),
            (16, 1, 73), (17, 1, 76), (18, 2, 69),
        ], 0.17, Voice.Bell);
        s.Echo(beat / 2, 0.35, 0.25);
        return s.Normalized(0.7);
    }

    static float[] Final()
    {
        const double beat = 0.5;   // 120 bpm, 16 beats = 8 s
        var s = new Synth(8.0);
        int[][] chords = [[65, 69, 72], [58, 62, 65], [60, 64, 67], [65, 69, 72]];
        for (int bar = 0; bar < 4; bar++)
        {
            var ch = chords[bar];
            double t0 = bar * 4 * beat;
            // The last chord starts at 6.0 s and is held for 1.7 s instead of 1.8 s, leaving 0.3 s
            // of its release inside the 8 s buffer.
            double len = bar == 3 ? 3.4 * beat : 4 * beat * 0.9;
            s.Chord(t0, len, 0.06, Voice.Pad, ch);
            s.Note(t0, bar == 3 ? 3 * beat : 1.8 * beat, Synth.Midi(ch[0] - 24), 0.3, Voice.Bass);
            if (bar < 3)
            {
                // 17 below the root is the bass note of the first half bar, 24 below, raised by a
                // fifth of 7.
                s.Note(t0 + 2 * beat, 1.8 * beat, Synth.Midi(ch[0] - 17), 0.24, Voice.Bass);
                for (int e = 0; e < 8; e++) s.Note(t0 + e * beat / 2, beat * 0.4, Synth.Midi(ch[e % 3] + 12), 0.08, Voice.Pluck);
            }
        }
        Melody(s, beat,
        [
            (0, .5, 72), (.5, .5, 77), (1, 1, 81), (2, 1.5, 84), (3.5, .5, 81),
            (4, 1, 82), (5, 1, 86), (6, 1, 84), (7, 1, 82),
            (8, 1, 81), (9, 1, 79), (10, 1, 76), (11, 1, 79),
            (12, 3, 77),
        ], 0.22, Voice.Brass);
        s.Chord(12 * beat, 3 * beat, 0.1, Voice.Bell, 77, 81, 84, 89);
        s.Echo(0.25, 0.3, 0.2);
        // fade out over the last second
        var outBuf = s.Normalized(0.75);
        int fade = Synth.Rate;
        // Walks back from the end: i = 0 silences the last sample, and the factor nears 1 a second
        // earlier. It runs after Normalized so that the fade cannot affect the peak measurement,
        // and it needs a buffer of at least Rate samples.
        for (int i = 0; i < fade; i++) outBuf[^(i + 1)] *= (float)i / fade;
        return outBuf;
    }
}
