#pragma warning disable RS0030 // the audio backend is where the engine talks to Raylib
using RL = Raylib_cs.Raylib;

namespace Engine.Audio.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Open it once on the window's thread with <see cref="TryOpen"/>; when no
/// device opens (no sound card, or sound switched off) the runtime gets a silent device and the game goes on.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly List<RaylibAudioVoice> m_Voices = new();

    private RaylibAudioDevice() { }

    public string Name => "raylib";
    public bool IsReady => IsOpen;
    public bool IsOpen { get; private set; } = true;

    /// <summary>
    /// Opens the sound device (unless <paramref name="enabled"/> is false) and registers the result, Raylib's or a
    /// silent one, as the runtime's <see cref="IAudioDevice"/>.
    /// </summary>
    public static IAudioDevice TryOpen(EngineRuntime runtime, bool enabled = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var device = Open(runtime, enabled);
        runtime.Services.Set<IAudioDevice>(device);
        return device;
    }

    private static IAudioDevice Open(EngineRuntime runtime, bool enabled)
    {
        if (!enabled)
        {
            EngineLog.Info("Sound is switched off.");
            return new NullAudioDevice(runtime.Clock);
        }
        try
        {
            // A failed open cleans up after itself, so there is nothing to close; the one line below tells that
            // the game runs silent, and the sound library's own complaints about it go into the debug log.
            using (Hosting.Raylib.RaylibLogBridge.WarningsAsDebug())
                AlsaErrorRoute.During(RL.InitAudioDevice);
            if (RL.IsAudioDeviceReady())
            {
                EngineLog.Info("Sound device opened.");
                return new RaylibAudioDevice();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            EngineLog.Exception(e, "The sound library could not be loaded");
        }
        EngineLog.Warning("No sound device could be opened; the game runs silent.");
        return new NullAudioDevice(runtime.Clock);
    }

    public IAudioVoice CreateVoice()
    {
        if (!IsOpen) throw new InvalidOperationException("The sound device is closed.");
        var voice = new RaylibAudioVoice(this);
        m_Voices.Add(voice);
        return voice;
    }

    internal void Forget(RaylibAudioVoice voice) => m_Voices.Remove(voice);

    public void Close()
    {
        if (!IsOpen) return;
        // Streams must go before the device they play on.
        foreach (var voice in m_Voices.ToArray()) voice.Dispose();
        m_Voices.Clear();
        IsOpen = false;
        RL.CloseAudioDevice();
    }
}
