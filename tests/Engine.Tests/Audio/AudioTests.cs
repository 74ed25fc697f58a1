/*
 * Checks that WAV bytes become 16-bit samples and that sound without a device still keeps time.
 * The decoder tests build files byte by byte with Wav and pass them to AudioClip.FromWav, which
 * hands back a clip, or null with a reason in its out parameter. The silent tests drive a
 * NullAudioVoice from a FakeClock, or an AudioSource inside a headless host, so playing positions
 * come from clock advances and not from real waiting. Nothing here opens a sound device.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Audio.Raylib;
using Engine.Hosting;
using ContentBuilder.Procedural;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Tests.Audio;

public sealed class WavDecoderTests
{
    /// <summary>
    /// Lays out a PCM file in the order RIFF header, optional LIST chunk, format chunk, data chunk.
    /// The format values go in unchecked, so a test can ask for a file that the decoder must
    /// refuse.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool extraChunk = false, int? dataSizeField = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size stays zero even in the files that decode, so these tests also pin that the
        // decoder does not depend on it.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // An odd-sized chunk before the format: it is skipped with its padding byte.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(dataSizeField ?? data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    [Fact]
    public void Sixteen_bit_stereo_keeps_its_samples_and_length()
    {
        var data = new byte[4 * 4];
        // Gives -3000 to 4000 in steps of 1000, interleaved left and right. Eight samples over two
        // channels are 4 frames, and 4 frames at a rate of 8 last 0.5 seconds.
        for (short i = 0; i < 8; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(i * 1000 - 3000));
        var clip = AudioClip.FromWav("s", Wav(1, 2, 8, 16, data, extraChunk: true), out var error);
        Assert.NotNull(clip);
        Assert.Equal("", error);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(4, clip.FrameCount);
        Assert.Equal(0.5f, clip.Length, 5);
        Assert.Equal(new short[] { -3000, -2000, -1000, 0, 1000, 2000, 3000, 4000 }, clip.Samples);
    }

    [Fact]
    public void Eight_bit_is_centred_on_128()
    {
        // Unsigned bytes are shifted down by 128 and scaled by 256: 0 becomes -32768, 128 becomes
        // 0 and 255 becomes 32512.
        var clip = AudioClip.FromWav("e", Wav(1, 1, 100, 8, new byte[] { 0, 128, 255 }), out _);
        Assert.NotNull(clip);
        Assert.Equal(new short[] { -32768, 0, 127 << 8 }, clip.Samples);
    }

    [Fact]
    public void A_data_size_beyond_the_file_reads_what_is_there()
    {
        // The header claims 1000 bytes but 5 follow. They hold two whole 16-bit samples, and the
        // odd byte left over is dropped instead of being padded into a third.
        var clip = AudioClip.FromWav("t", Wav(1, 1, 10, 16, new byte[] { 1, 0, 2, 0, 3 }, dataSizeField: 1000), out _);
        Assert.NotNull(clip);
        Assert.Equal(new short[] { 1, 2 }, clip.Samples);
    }

    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not a RIFF WAVE file", new byte[] { 1, 2, 3 } },
        { "not a RIFF WAVE file", "RIFF\0\0\0\0OGGS"u8.ToArray() },
        { "no format chunk", "RIFF\0\0\0\0WAVE"u8.ToArray() },
        { "unsupported format 3 (only integer PCM)", Wav(3, 1, 8000, 32, new byte[8]) },
        { "unsupported channel count 6", Wav(1, 6, 8000, 16, new byte[12]) },
        { "unsupported sample size 24 bits", Wav(1, 1, 8000, 24, new byte[6]) },
        { "invalid sample rate 0", Wav(1, 1, 0, 16, new byte[2]) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_are_refused_with_a_reason(string reason, byte[] bytes)
    {
        Assert.Null(AudioClip.FromWav("x", bytes, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void Synthesised_sounds_decode_and_re_encode_to_the_same_samples()
    {
        var wav = new Synth(0.09f).Note(0, 0.06f, 1800, 1200, Wave.Square, 0.5f).Note(0, 0.02f, 4000, 4000, Wave.Noise, 0.2f).ToWav();
        var clip = AudioClip.FromWav("click", wav, out _);
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.08f, 0.1f);
        // Encoding writes out the samples already decoded, so a second decode must match exactly;
        // a rounding step in either direction would show here.
        var again = AudioClip.FromWav("again", WavDecoder.Encode(clip), out _);
        Assert.Equal(clip.Samples, again!.Samples);
    }
}

public sealed class NullAudioTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// At 100 samples a second in mono, the length in seconds is the sample count over 100, which
    /// keeps the times below easy to check.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("c", new short[(int)(seconds * 100)], 1, 100);

    [Fact]
    public void A_voice_plays_for_its_clip_length_on_the_clock_at_its_pitch_and_stops_while_paused()
    {
        var clock = new FakeClock();
        var voice = new NullAudioVoice(clock) { Clip = Clip(1f) };
        voice.Play();
        clock.Advance(0.4);
        voice.Pause();
        clock.Advance(5);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0.4f, voice.Time, 4);
        voice.Resume();
        // A new pitch counts from this moment on and does not rescale the 0.4 seconds already
        // played: 0.4 + 0.25 * 2 = 0.9. The next 0.06 seconds would reach 1.02, so the voice stops
        // and its time is held at the clip's end.
        voice.Pitch = 2f;
        clock.Advance(0.25);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.9f, voice.Time, 4);
        clock.Advance(0.06);
        Assert.False(voice.IsPlaying);
        Assert.Equal(1f, voice.Time, 4);
    }

    [Fact]
    public void A_looping_voice_wraps_and_a_seek_moves_the_position()
    {
        var clock = new FakeClock();
        var voice = new NullAudioVoice(clock) { Clip = Clip(1f), Loop = true };
        voice.Play();
        // Two whole passes and a quarter: 2.25 wraps to 0.25 in a clip of one second.
        clock.Advance(2.25);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.25f, voice.Time, 4);
        voice.Loop = false;
        // With looping off, 0.5 + 0.6 runs past the end and the voice stops. Playing it again
        // starts from 0, not from the end.
        voice.Time = 0.5f;
        clock.Advance(0.6);
        Assert.False(voice.IsPlaying);
        voice.Play();
        Assert.True(voice.IsPlaying);
        Assert.Equal(0f, voice.Time, 4);
    }

    [Fact]
    public void A_source_without_any_audio_device_is_silent_keeps_time_and_the_frames_go_on()
    {
        var source = new GameObject(m_Host.Runtime, "speaker").AddComponent<AudioSource>();
        source.Clip = Clip(0.5f);
        source.Volume = 0.7f;
        source.Mute = true;
        source.Play();
        Assert.True(source.IsPlaying);
        // Muting silences the voice but leaves the source's own volume alone, so 0.7 comes back
        // when the mute is lifted.
        Assert.Equal(0f, source.Voice.Volume);
        source.Mute = false;
        Assert.Equal(0.7f, source.Voice.Volume, 5);
        Assert.True(m_Host.RunUntil(() => !source.IsPlaying, 60));
        // Half a second took about 30 frames, so the clip ran on the host's frame time; the range
        // leaves room for a frame or two at either end.
        Assert.InRange(m_Host.Runtime.Time.FrameCount, 29, 32);
    }

    [Fact]
    public void Sound_switched_off_registers_a_silent_device_without_touching_the_sound_library()
    {
        var device = RaylibAudioDevice.TryOpen(m_Host.Runtime, enabled: false);
        Assert.IsType<NullAudioDevice>(device);
        Assert.False(device.IsReady);
        Assert.Same(device, m_Host.Runtime.Services.Get<IAudioDevice>());
        var source = new GameObject(m_Host.Runtime, "speaker").AddComponent<AudioSource>();
        Assert.IsType<NullAudioVoice>(source.Voice);
    }

    [Fact]
    public void A_disabled_source_stops_and_a_destroyed_one_lets_go_of_its_voice()
    {
        var go = new GameObject(m_Host.Runtime, "speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip(5f);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Taken before the object is destroyed, so that the voice can still be inspected
        // afterwards.
        var voice = source.Voice;
        EngineObject.DestroyImmediate(go);
        Assert.Null(voice.Clip);
    }
}
