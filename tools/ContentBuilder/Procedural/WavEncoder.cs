using Engine.Audio;

namespace ContentBuilder.Procedural;

/// <summary>Writes mono 16-bit PCM WAV files from samples in -1..1.</summary>
public static class WavEncoder
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        // Scaled to 32000, a little under full scale: the generated sounds keep the levels they were tuned at.
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32000f);
        return WavDecoder.Encode(pcm, sampleRate, channels: 1);
    }
}
