namespace ContentBuilder.Procedural;

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}

/// <summary>
/// A small additive synthesizer writing into a sample buffer. Every sound is the sum of notes with a pitch sweep and
/// an attack/decay envelope; noise comes from a fixed-seed generator, so a recipe always gives the same samples.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;
    private readonly float[] m_Buffer;
    private uint m_Noise = 0x2545F491u;

    public Synth(float seconds)
    {
        m_Buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
    }

    public float Seconds => m_Buffer.Length / (float)SampleRate;

    /// <summary>Adds a note from <paramref name="start"/> seconds: frequency sweeps from f0 to f1 (exponentially), volume rises over attack and falls to zero at the end.</summary>
    public Synth Note(float start, float duration, float f0, float f1, Wave wave, float volume, float attack = 0.005f, float vibrato = 0f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < m_Buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var u = count > 1 ? i / (float)(count - 1) : 0f;
            var f = f0 * MathF.Pow(f1 / f0, u) * (1f + vibrato * MathF.Sin(2f * MathF.PI * 6f * t));
            phase += f / SampleRate;
            var env = (t < attack ? t / attack : 1f) * MathF.Pow(1f - u, 1.6f);
            m_Buffer[first + i] += Sample(wave, phase) * env * volume;
        }
        return this;
    }

    /// <summary>A note that keeps its level and fades out only over its last tenth (pads and music).</summary>
    public Synth Held(float start, float duration, float frequency, Wave wave, float volume)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < m_Buffer.Length; i++)
        {
            var u = i / (float)count;
            phase += frequency / SampleRate;
            var env = MathF.Min(1f, u * 20f) * MathF.Min(1f, (1f - u) * 10f);
            m_Buffer[first + i] += Sample(wave, phase) * env * volume;
        }
        return this;
    }

    /// <summary>A quick sequence of notes (jingles and arpeggios).</summary>
    public Synth Arpeggio(float start, float step, Wave wave, float volume, float noteLength, params float[] frequencies)
    {
        for (var i = 0; i < frequencies.Length; i++) Note(start + i * step, noteLength, frequencies[i], frequencies[i], wave, volume);
        return this;
    }

    /// <summary>Low-passes everything written so far (softens noise into whooshes and thuds).</summary>
    public Synth Smooth(float amount)
    {
        var y = 0f;
        for (var i = 0; i < m_Buffer.Length; i++) m_Buffer[i] = y += (m_Buffer[i] - y) * amount;
        return this;
    }

    private float Sample(Wave wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Wave.Sine => MathF.Sin(2f * MathF.PI * p),
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Wave.Square => p < 0.5f ? 0.6f : -0.6f,
            Wave.Saw => (2f * p - 1f) * 0.7f,
            _ => NextNoise(),
        };
    }

    private float NextNoise()
    {
        m_Noise ^= m_Noise << 13;
        m_Noise ^= m_Noise >> 17;
        m_Noise ^= m_Noise << 5;
        return m_Noise / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>The samples, scaled so the loudest peak is <paramref name="peak"/>.</summary>
    public float[] Render(float peak = 0.85f)
    {
        var max = 0f;
        foreach (var s in m_Buffer) max = MathF.Max(max, MathF.Abs(s));
        var result = (float[])m_Buffer.Clone();
        if (max > 0f)
            for (var i = 0; i < result.Length; i++) result[i] *= peak / max;
        return result;
    }

    public byte[] ToWav(float peak = 0.85f) => WavEncoder.Encode(Render(peak), SampleRate);

    /// <summary>Frequency of a note: semitones from A4 (440 Hz).</summary>
    public static float Tone(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
