namespace SoundGen;

/// <summary>
/// Small deterministic synthesis: every clip is a float buffer built from tones, noise and envelopes,
/// with its own seeded noise, so that the same program writes the same bytes on every machine.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 22050;

    public readonly float[] Buffer;
    uint noise;

    public Synth(double seconds, uint seed)
    {
        Buffer = new float[(int)Math.Round(seconds * Rate)];
        noise = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int Length => Buffer.Length;

    /// <summary>White noise in [-1, 1] from a xorshift source.</summary>
    public float Noise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise & 0xFFFFFF) / 8388607.5f - 1f;
    }

    public static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Exponential decay with a short attack, for plucks, bells and hits.</summary>
    public static double Decay(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold, release envelope of a note of <paramref name="length"/> seconds.</summary>
    public static double Note(double t, double length, double attack = 0.01, double release = 0.08)
    {
        if (t < 0 || t > length) return 0;
        if (t < attack) return t / attack;
        if (t > length - release) return Math.Max(0, (length - t) / release);
        return 1;
    }

    /// <summary>Adds a tone (sine plus some harmonics) from <paramref name="start"/> for <paramref name="length"/> seconds.</summary>
    public void Tone(double start, double length, double freq, double gain, Func<double, double> envelope, double bright = 0.3, double sweepTo = 0)
    {
        int a = Math.Max(0, (int)(start * Rate)), b = Math.Min(Length, (int)((start + length) * Rate));
        double phase = 0;
        for (int i = a; i < b; i++)
        {
            double t = (double)(i - a) / Rate;
            double f = sweepTo > 0 ? freq * Math.Pow(sweepTo / freq, t / length) : freq;
            phase += 2 * Math.PI * f / Rate;
            double s = Math.Sin(phase) + bright * Math.Sin(2 * phase) / 2 + bright * bright * Math.Sin(3 * phase) / 3;
            Buffer[i] += (float)(s * gain * envelope(t));
        }
    }

    /// <summary>Adds filtered noise: <paramref name="cutoff"/> Hz low-pass, <paramref name="highPass"/> Hz high-pass.</summary>
    public void Hiss(double start, double length, double gain, Func<double, double> envelope, double cutoff, double highPass = 0, Func<double, double>? cutoffOverTime = null)
    {
        int a = Math.Max(0, (int)(start * Rate)), b = Math.Min(Length, (int)((start + length) * Rate));
        double low = 0, lowForHigh = 0;
        double hp = highPass > 0 ? 1 - Math.Exp(-2 * Math.PI * highPass / Rate) : 0;
        for (int i = a; i < b; i++)
        {
            double t = (double)(i - a) / Rate;
            double c = cutoffOverTime?.Invoke(t) ?? cutoff;
            double k = 1 - Math.Exp(-2 * Math.PI * c / Rate);
            low += k * (Noise() - low);
            double s = low;
            if (hp > 0) { lowForHigh += hp * (s - lowForHigh); s -= lowForHigh; }
            Buffer[i] += (float)(s * gain * envelope(t));
        }
    }

    /// <summary>Adds a plucked string (a delay line that smooths itself), for bow strings.</summary>
    public void Pluck(double start, double freq, double gain, double length)
    {
        int period = Math.Max(2, (int)(Rate / freq));
        var line = new double[period];
        for (int i = 0; i < period; i++) line[i] = Noise();
        int a = (int)(start * Rate), b = Math.Min(Length, a + (int)(length * Rate));
        for (int i = a, j = 0; i < b; i++, j++)
        {
            int p = j % period, q = (j + 1) % period;
            double s = line[p];
            line[p] = 0.996 * 0.5 * (line[p] + line[q]);
            Buffer[i] += (float)(s * gain * Note((double)(i - a) / Rate, length, 0.001, 0.05));
        }
    }

    /// <summary>Scales the clip so that its loudest sample is at <paramref name="peak"/>.</summary>
    public void Normalise(double peak = 0.8)
    {
        float max = 1e-6f;
        foreach (var s in Buffer) max = Math.Max(max, Math.Abs(s));
        float k = (float)(peak / max);
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] *= k;
        // The last few milliseconds fade out, so that a clip cut at its end does not click.
        int fade = Math.Min(Buffer.Length, Rate / 125);
        for (int i = 0; i < fade; i++) Buffer[Buffer.Length - 1 - i] *= (float)i / fade;
    }

    /// <summary>The clip as a 16-bit mono PCM WAV file.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Buffer.Length * 2;
        var bytes = new byte[44 + dataBytes];
        void Text(int at, string s) { for (int i = 0; i < 4; i++) bytes[at + i] = (byte)s[i]; }
        void U32(int at, uint v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), v);
        void U16(int at, ushort v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), v);
        Text(0, "RIFF"); U32(4, (uint)(36 + dataBytes)); Text(8, "WAVE");
        Text(12, "fmt "); U32(16, 16); U16(20, 1); U16(22, 1); U32(24, Rate); U32(28, Rate * 2); U16(32, 2); U16(34, 16);
        Text(36, "data"); U32(40, (uint)dataBytes);
        for (int i = 0; i < Buffer.Length; i++)
        {
            int v = (int)Math.Round(Math.Clamp(Buffer[i], -1f, 1f) * 32767);
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), (short)v);
        }
        return bytes;
    }
}
