namespace Engine.Audio;

/// <summary>
/// Decoded sound data: interleaved 16-bit PCM frames. Backends build their own playback objects from it, so one
/// clip can play on several sources at once.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public short[] Samples { get; }

    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>Decodes a RIFF WAV file of 8- or 16-bit PCM; null with a reason when the bytes are not one.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> bytes, out string error) => WavDecoder.Decode(name, bytes, out error);

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
