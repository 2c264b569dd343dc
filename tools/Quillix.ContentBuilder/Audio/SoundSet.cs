/*
 * Builds the game's sound files from code. The Clips table joins each file path to a generator and
 * a peak level, and WriteAll runs the generator, scales the result and hands it to Wav. Generators
 * return mono float samples at SampleRate whose level is free, since Normalise sets it afterwards.
 * Tonal clips add notes into a shared buffer through Note, while clicks, noise and sweeps compute
 * their samples directly.
 */
namespace Quillix.ContentBuilder.Audio;

/// <summary>
/// The game's sound effects, synthesised from soft sine partials with smooth envelopes (no
/// samples). The game plays most of them at volume 0.25 on a channel also set to 0.25, so they
/// are normalised near full scale; the louder-played ones are kept lower.
/// </summary>
public static class SoundSet
{
    /// <summary>
    /// Half of this, 11025 Hz, is the highest pitch that can be stored. The third partial of the
    /// highest note used, 100, is about 7911 Hz and fits.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>File names under Sounds/: Buttons/ by Sound.Button, Others/ by Sound.Others (None has no clip).</summary>
    public static readonly (string Path, Func<float[]> Make, float Peak)[] Clips =
    [
        ("Buttons/Default", () => Click(1400, 0.045), 0.85f),
        ("Others/LifeGain", () => Notes([(72, 0, 0.3), (76, 0.08, 0.3), (79, 0.16, 0.4)], 2.6), 0.85f),
        ("Others/WordUp", () => Notes([(72, 0, 0.35), (76, 0.09, 0.35), (79, 0.18, 0.35), (84, 0.27, 0.55)], 2.2), 0.85f),
        ("Others/Badge", () => Notes([(88, 0, 0.5), (95, 0.05, 0.5)], 3.2), 0.75f),
        ("Others/WorldUp", () => Notes([(67, 0, 0.3), (72, 0.12, 0.3), (76, 0.24, 0.3), (79, 0.36, 0.7), (84, 0.36, 0.7)], 1.8), 0.85f),
        ("Others/Hint", Shimmer, 0.8f),
        ("Others/LifeLost", () => Notes([(67, 0, 0.25), (62, 0.14, 0.4)], 2.4, vibrato: true), 0.8f),
        ("Others/MenuOpen", Whoosh, 0.7f),
        ("Others/CoinCollection", () => Notes([(83, 0, 0.12), (88, 0.06, 0.3)], 4.5, bright: true), 0.75f),
        ("Others/Button", () => Click(1000, 0.035), 0.85f),
        ("Others/Alphabets", Buzz, 0.6f),
        ("Others/Snap", Shutter, 0.7f),
        ("Others/Spin", Ratchet, 0.8f),
        ("Others/Champion", () => Notes([(60, 0, 0.3), (64, 0.15, 0.3), (67, 0.3, 0.3), (72, 0.45, 1.1), (76, 0.45, 1.1), (79, 0.45, 1.1)], 1.4), 0.5f),
        ("Others/_2xPopup", Popup, 0.8f),
        ("Others/Toast", () => Notes([(81, 0, 0.12), (88, 0.05, 0.16)], 5.0), 0.8f),
        ("Others/CoinFlow", CoinFlow, 0.7f),
    ];

    public static void WriteAll(string dir)
    {
        // Paths contain a subfolder, which Wav.Write creates; an existing file is overwritten.
        foreach (var (path, make, peak) in Clips)
        {
            var samples = make();
            Normalise(samples, peak);
            Wav.Write(Path.Combine(dir, path + ".wav"), samples, SampleRate);
        }
    }

    /// <summary>
    /// Equal temperament from A4: 69 gives 440 Hz, 81 gives 880 and 60 about 261.6.
    /// </summary>
    private static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>
    /// The length is cut down to whole samples: 0.055 s gives 1212.75, so 1212.
    /// </summary>
    private static float[] Buffer(double seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>A mallet-like note: a few sine partials under a quick attack and an exponential fall.</summary>
    private static void Note(float[] buf, double freq, double start, double length, double decay, bool bright = false, bool vibrato = false)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        // Stops at the end of the buffer, so a note that is too long is cut off instead of
        // throwing.
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            // Three factors: a 6 ms rise, a fall that depends on the note's share played, and a 20
            // ms fade to zero that avoids a click at the end. With decay 2.6 the fall reaches
            // about 0.07 at the end, whatever the length.
            double env = Math.Min(1, t / 0.006) * Math.Exp(-decay * t / length) * Math.Min(1, (length - t) / 0.02);
            double f = vibrato ? freq * (1 + 0.01 * Math.Sin(2 * Math.PI * 6 * t)) : freq;
            double phase = 2 * Math.PI * f * t;
            // The second partial dies away faster than the first, so the tone softens as it rings;
            // bright raises the third from 0.08 to 0.25.
            double v = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) * Math.Exp(-8 * t) + (bright ? 0.25 * Math.Sin(3 * phase) : 0.08 * Math.Sin(3 * phase));
            // Adds rather than assigns, so overlapping notes mix into a chord.
            buf[s0 + i] += (float)(v * env);
        }
    }

    private static float[] Notes((double Midi, double Start, double Length)[] notes, double decay, bool bright = false, bool vibrato = false)
    {
        // The buffer reaches 0.02 s past the latest note end: LifeGain's last note ends at 0.16 +
        // 0.4, giving 0.58 s. At least one note is needed, as Max throws on an empty array.
        double end = notes.Max(n => n.Start + n.Length) + 0.02;
        var buf = Buffer(end);
        foreach (var (midi, start, length) in notes) Note(buf, Hz(midi), start, length, decay, bright, vibrato);
        return buf;
    }

    private static float[] Click(double freq, double length)
    {
        var buf = Buffer(length + 0.01);
        var rng = new Rng(7);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            // The time constant is a fifth of the length: 0.045 s gives 9 ms, so the tone is under
            // 1% by then. The noise has its own 3 ms fall and sounds from the first sample.
            double env = Math.Min(1, t / 0.002) * Math.Exp(-t / (length / 5));
            double noise = (rng.Double() * 2 - 1) * Math.Exp(-t / 0.003) * 0.3;
            buf[i] = (float)((Math.Sin(2 * Math.PI * freq * t) + 0.4 * Math.Sin(2 * Math.PI * freq * 1.5 * t)) * env + noise);
        }
        return buf;
    }

    private static float[] Shimmer()
    {
        var buf = Buffer(0.6);
        double[] midis = [84, 88, 91, 96, 100];
        // Starts are 60 ms apart; the last note ends at 0.54 s, inside the 0.6 s buffer.
        for (int i = 0; i < midis.Length; i++) Note(buf, Hz(midis[i]), i * 0.06, 0.3, 3.5);
        return buf;
    }

    private static float[] Whoosh()
    {
        var buf = Buffer(0.28);
        var rng = new Rng(11);
        double low = 0, band = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            // Here t is the share of the clip from 0 to 1, not seconds, so the sines below make
            // exactly one swell.
            double t = (double)i / buf.Length;
            double white = rng.Double() * 2 - 1;
            // A one-pole low-pass whose corner sweeps up and down gives the air-like swell.
            double k = 0.02 + 0.25 * Math.Sin(Math.PI * t);
            low += k * (white - low);
            band += k * (low - band);
            // Subtracting the second, slower filter removes the lowest part of the noise, and the
            // sine brings both ends to silence.
            buf[i] = (float)((low - band) * Math.Sin(Math.PI * t) * 4);
        }
        Note(buf, Hz(79), 0.16, 0.1, 4);
        return buf;
    }

    private static float[] Buzz()
    {
        var buf = Buffer(0.32);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Min(1, t / 0.01) * Math.Min(1, (0.32 - t) / 0.05);
            // The level swings between 0.2 and 1, 18 times a second, which makes the rattle.
            double trem = 0.6 + 0.4 * Math.Sin(2 * Math.PI * 18 * t);
            double f = 190 - 40 * t;
            double p = 2 * Math.PI * f * t;
            buf[i] = (float)((Math.Sin(p) + 0.35 * Math.Sin(2 * p) + 0.15 * Math.Sin(3 * p)) * env * trem);
        }
        return buf;
    }

    private static float[] Shutter()
    {
        var buf = Buffer(0.22);
        var rng = new Rng(13);
        // Two bursts of 50 ms. The filter restarts for each, but the random numbers run on.
        foreach (double at in new[] { 0.0, 0.09 })
        {
            int s0 = (int)(at * SampleRate);
            double lp = 0;
            for (int i = 0; i < 0.05 * SampleRate && s0 + i < buf.Length; i++)
            {
                double t = (double)i / SampleRate;
                lp += 0.35 * ((rng.Double() * 2 - 1) - lp);
                buf[s0 + i] += (float)(lp * Math.Exp(-t / 0.008) * 2 + Math.Sin(2 * Math.PI * 2200 * t) * Math.Exp(-t / 0.004) * 0.3);
            }
        }
        return buf;
    }

    private static float[] Ratchet()
    {
        var buf = Buffer(1.3);
        double t = 0, gap = 0.11;
        while (t < 1.22)
        {
            var click = Click(1700, 0.02);
            int s0 = (int)(t * SampleRate);
            // Loudness goes from 0.5 up to 1 at 0.6 s and back to 0.5 at 1.2 s.
            double level = 0.5 + 0.5 * Math.Sin(Math.PI * Math.Min(1, t / 1.2));
            for (int i = 0; i < click.Length && s0 + i < buf.Length; i++) buf[s0 + i] += (float)(click[i] * level);
            t += gap;
            // Gaps shrink by 18% down to 45 ms during the first half second, then grow by 8% each:
            // 0.11, 0.09, 0.074 and so on. They stay above zero, so the loop ends.
            gap = t < 0.5 ? Math.Max(0.045, gap * 0.82) : gap * 1.08;
        }
        return buf;
    }

    private static float[] Popup()
    {
        var buf = Buffer(0.45);
        // This loop has no bounds check of its own; it relies on the 0.45 s buffer being longer
        // than the 80 ms sweep.
        for (int i = 0; i < 0.08 * SampleRate; i++)
        {
            double t = (double)i / SampleRate;
            double f = 300 + 900 * t / 0.08;
            buf[i] += (float)(Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t / 0.03));
        }
        Note(buf, Hz(91), 0.07, 0.3, 3.5);
        Note(buf, Hz(96), 0.12, 0.3, 3.5);
        return buf;
    }

    private static float[] CoinFlow()
    {
        var buf = Buffer(0.95);
        double[] midis = [83, 86, 88, 91, 88, 93];
        // The last note starts at 0.55 s and ends at 0.8 s, inside the buffer.
        for (int i = 0; i < midis.Length; i++) Note(buf, Hz(midis[i]), i * 0.11, 0.25, 4.5, bright: true);
        return buf;
    }

    private static void Normalise(float[] samples, float peak)
    {
        float max = samples.Max(Math.Abs);
        // A silent clip is left alone, which avoids a division by zero. Otherwise a maximum of 2
        // and a peak of 0.85 give a factor of 0.425, applied in place.
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}

/// <summary>16-bit PCM mono WAV.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        int dataBytes = samples.Length * 2;
        // The u8 literals are written as plain bytes; a string would get a length prefix and break
        // the header.
        w.Write("RIFF"u8);
        // The size leaves out the first 8 bytes of the 44-byte header: 1212 samples are 2424 data
        // bytes, so 2460 is written.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        // Bytes per second: one channel of two bytes, so 22050 gives 44100.
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping keeps samples beyond full scale from wrapping round in the cast to short; 0.85
        // becomes 27852.
        foreach (float s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
    }
}
