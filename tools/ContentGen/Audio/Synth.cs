/*
 * Turns notes, chords and filtered noise into samples summed in one float buffer. Chord calls
 * Note, Note shapes an envelope around the waveform from Tone, and Note and Noise both write
 * through Add, which decides what happens at the buffer's ends. Echo then reworks the whole buffer
 * in place, so it belongs after the sounds it should repeat. Normalized returns a scaled copy and
 * leaves Buf as it was.
 */
using ContentGen.Drawing;
using ContentGen.Output;

namespace ContentGen.Audio;

/// <summary>
/// A new voice needs a case in Tone, or it comes out silent; Note gives it default attack and
/// release times.
/// </summary>
public enum Voice { Flute, Triangle, Bell, Pluck, Brass, Bass, Pad }

/// <summary>
/// A tiny additive synth writing into one mono buffer. With Loop set, notes and echoes
/// that run past the end wrap round to the start, so the file repeats without a seam.
/// </summary>
public sealed class Synth(double seconds, bool loop = false)
{
    public const int Rate = WavWriter.SampleRate;
    public readonly float[] Buf = new float[(int)Math.Round(seconds * Rate)];
    public bool Loop { get; } = loop;

    /// <summary>
    /// Note 69 is 440 Hz and each 12 steps double it, so 81 gives 880 Hz.
    /// </summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>
    /// dur is the hold time and the release is added to it: a Bell with dur 0.01 sounds for 0.91 s.
    /// </summary>
    public void Note(double start, double dur, double freq, double amp, Voice v)
    {
        double attack = v switch { Voice.Pad => 0.35, Voice.Flute => 0.04, Voice.Brass => 0.03, Voice.Bass => 0.01, _ => 0.004 };
        double release = v switch { Voice.Pad => 0.6, Voice.Bell => 0.9, Voice.Pluck => 0.25, _ => 0.12 };
        double total = dur + release;
        int s0 = (int)Math.Round(start * Rate), n = (int)(total * Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double env = t < attack ? t / attack : 1.0;
            if (t > dur) env *= Math.Max(0, 1 - (t - dur) / release);
            // Tone also multiplies env by the voice's own decay, so it has to run before env is
            // used below.
            double x = Tone(v, freq, t, ref env);
            Add(s0 + i, x * env * amp);
        }
    }

    static double Tone(Voice v, double f, double t, ref double env)
    {
        double ph = 2 * Math.PI * f * t;
        switch (v)
        {
            case Voice.Flute:
            {
                // Vibrato fades in over the first third of a second. Because it scales the whole
                // phase, which grows with t, the pitch swing widens the longer a note lasts.
                double vib = 0.004 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1, t * 3);
                double p = ph * (1 + vib);
                env *= 0.85 + 0.15 * Math.Exp(-t * 3);
                return Math.Sin(p) + 0.18 * Math.Sin(2 * p) + 0.06 * Math.Sin(3 * p);
            }
            case Voice.Triangle:
                env *= Math.Exp(-t * 2.2);
                return Tri(f * t);
            case Voice.Bell:
                env *= Math.Exp(-t * 3.2);
                // The partials at 2.76 and 5.4 times the pitch are not whole multiples, which
                // sounds metallic; they die faster than the fundamental and leave a pure tail.
                return Math.Sin(ph) + 0.45 * Math.Sin(2.76 * ph) * Math.Exp(-t * 6) + 0.22 * Math.Sin(5.4 * ph) * Math.Exp(-t * 10);
            case Voice.Pluck:
                env *= Math.Exp(-t * 5);
                return Tri(f * t) * 0.7 + 0.3 * Math.Sin(2 * ph) * Math.Exp(-t * 8);
            case Voice.Brass:
            {
                double bright = Math.Min(1, t * 12);
                double s = 0;
                // The fundamental starts at full strength while the overtones ramp in over 1/12 s,
                // so the note opens dull and brightens.
                for (int h = 1; h <= 6; h++) s += Math.Sin(h * ph) / h * (h == 1 ? 1 : bright * 0.8);
                return s * 0.6;
            }
            case Voice.Bass:
                env *= Math.Exp(-t * 1.4);
                return Math.Sin(ph) + 0.25 * Math.Sin(2 * ph);
            case Voice.Pad:
                return 0.6 * Math.Sin(ph) + 0.4 * Math.Sin(ph * 1.003) + 0.15 * Tri(f * 2 * t);
        }
        return 0;
    }

    static double Tri(double cycles)
    {
        // Keeps just the fraction of a cycle: 0 gives -1, 0.25 gives 0, 0.5 gives 1 and 0.75 gives
        // 0.
        double x = cycles - Math.Floor(cycles);
        return x < 0.5 ? 4 * x - 1 : 3 - 4 * x;
    }

    public void Add(int i, double v)
    {
        // In a looping buffer of 100 samples, index 103 lands on 3. A negative index stays
        // negative after % in C#, so the check below drops it in both modes.
        if (Loop) i %= Buf.Length;
        else if (i >= Buf.Length) return;
        if (i >= 0) Buf[i] += (float)v;
    }

    public void Chord(double start, double dur, double amp, Voice v, params int[] notes)
    {
        foreach (var m in notes) Note(start, dur, Midi(m), amp, v);
    }

    /// <summary>Feedback echo. For loops the delay line wraps round so the tail lands at the start.</summary>
    public void Echo(double delaySec, double feedback, double mix)
    {
        // The delay must be at least one sample and no longer than the buffer. At zero, wet[j]
        // would be read before it is written; beyond the length, a looping index would still be
        // negative after the wrap.
        int d = (int)Math.Round(delaySec * Rate);
        var dry = (float[])Buf.Clone();
        var wet = new float[Buf.Length];
        // On the first pass the wrapped reads find an empty wet tail. Further passes feed the tail
        // of the previous one back into the start.
        int passes = Loop ? 3 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < Buf.Length; i++)
            {
                int j = i - d;
                double src;
                if (j >= 0) src = dry[j] + wet[j] * feedback;
                else if (Loop) { j += Buf.Length; src = dry[j] + wet[j] * feedback; }
                else src = 0;
                wet[i] = (float)src;
            }
        for (int i = 0; i < Buf.Length; i++) Buf[i] = dry[i] + (float)(wet[i] * mix);
    }

    /// <summary>Noise shaped by a one-pole low-pass whose cutoff follows <paramref name="cutoff"/>.</summary>
    public void Noise(double start, double dur, double amp, Func<double, double> cutoff, Func<double, double> envelope, ulong seed)
    {
        var r = new Rng(seed);
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        double y = 0;
        for (int i = 0; i < n; i++)
        {
            // Here t is the fraction of the duration from 0 to 1, not seconds as in Note, and both
            // callbacks receive it.
            double t = (double)i / n;
            double a = 1 - Math.Exp(-2 * Math.PI * cutoff(t) / Rate);
            y += a * ((r.Next() * 2 - 1) - y);
            Add(s0 + i, y * envelope(t) * amp);
        }
    }

    public float[] Normalized(double peak)
    {
        // The tiny floor avoids dividing by zero, so a silent buffer stays silent.
        float max = 1e-6f;
        foreach (var v in Buf) max = Math.Max(max, Math.Abs(v));
        var outBuf = new float[Buf.Length];
        for (int i = 0; i < Buf.Length; i++) outBuf[i] = (float)(Buf[i] / max * peak);
        // Loops skip the fades, which would put an audible dip at the seam.
        if (!Loop)
        {
            // short fades at both ends so playback starts and stops without a click
            int f = Math.Min(Buf.Length / 4, Rate / 200);
            for (int i = 0; i < f; i++) { float g = (float)i / f; outBuf[i] *= g; outBuf[^(i + 1)] *= g; }
        }
        return outBuf;
    }
}
