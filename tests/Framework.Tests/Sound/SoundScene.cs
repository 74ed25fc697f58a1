/*
 * Gives the sound tests a running scene and a record of what each play led to. The constructor
 * puts a sound component on the scene's root, subscribes to the success and failure events and
 * runs one frame. Play then requests a sound and runs another frame, in which OnEvent copies the
 * queued event into Events, where EventOf and AgentOf look it up by serial id.
 */
using Engine.Audio;
using Engine.Scene;
using Framework.Event;
using Framework.Resource;
using Framework.Sound;
using TestSupport;
using FrameworkRuntime;
using PlaySoundFailureEventArgs = FrameworkRuntime.PlaySoundFailureEventArgs;
using PlaySoundSuccessEventArgs = FrameworkRuntime.PlaySoundSuccessEventArgs;

namespace Framework.Tests.Sound;

/// <summary>Sound assets for the sound module: clips of a given length through the shared fake loader.</summary>
internal static class FakeSoundAssets
{
    /// <summary>
    /// One channel at 1000 samples per second keeps the arrays small: 10 seconds are 10000 samples,
    /// and 0.05 seconds are 50.
    /// </summary>
    public static void AddClip(this FakeAssetLoader loader, string name, float seconds) =>
        loader.Add(name, new AudioClip(name, new short[(int)(seconds * 1000)], 1, 1000));
}

/// <summary>What a play event said, copied before the event goes back to its pool.</summary>
internal sealed record SoundEvent(bool Success, int SerialId, string AssetName, ISoundAgent? Agent, PlaySoundErrorCode ErrorCode, string Message, object? UserData, PlaySoundParams? Params);

/// <summary>A framework scene with a sound component on fake assets, and the play events it raised.</summary>
internal sealed class SoundScene : IDisposable
{
    public SoundScene(params SoundComponent.SoundGroupSetting[] groups)
        : this(null, groups)
    {
    }

    public SoundScene(IAssetLoader? loader, params SoundComponent.SoundGroupSetting[] groups)
    {
        Scene = new FrameworkScene();
        // Assets can be used here because property initializers run before the constructor body.
        // When a loader is passed in, Assets is not connected to the component.
        Sound = Scene.Root.AddComponent(new SoundComponent { AssetLoader = loader ?? Assets, SoundGroups = groups });
        Scene.Event.Subscribe(PlaySoundSuccessEventArgs.EventId, OnEvent);
        Scene.Event.Subscribe(PlaySoundFailureEventArgs.EventId, OnEvent);
        Frames(1);
    }

    public FrameworkScene Scene { get; }
    public SoundComponent Sound { get; }
    public FakeAssetLoader Assets { get; } = new();
    public List<SoundEvent> Events { get; } = new();

    public void Frames(int count) => Scene.Host.RunFrames(count);

    /// <summary>Plays and lets the queued event arrive.</summary>
    public int Play(string asset, string group, int priority = 0, PlaySoundParams? p = null, Behaviour? entity = null, object? userData = null)
    {
        // The priority argument replaces whatever the caller had set in p, even when it is left at
        // 0.
        p ??= PlaySoundParams.Create();
        p.Priority = priority;
        var id = Sound.PlaySound(asset, group, 0, p, entity, userData);
        // Without this frame the event would still be queued and EventOf would throw.
        Frames(1);
        return id;
    }

    /// <summary>
    /// Single throws for no event as well as for two, so each lookup also checks that the play was
    /// answered exactly once.
    /// </summary>
    public SoundEvent EventOf(int serialId) => Events.Single(e => e.SerialId == serialId);

    /// <summary>
    /// Null for a failed play, as OnEvent stores no agent for it.
    /// </summary>
    public ISoundAgent AgentOf(int serialId) => EventOf(serialId).Agent!;

    public DefaultSoundAgentHelper Helper(string group, int index)
        => Scene.Runtime.Find($"Sound Agent Helper - {group} - {index}")!.GetComponent<DefaultSoundAgentHelper>()!;

    private void OnEvent(object? sender, GameEventArgs e)
    {
        switch (e)
        {
            case PlaySoundSuccessEventArgs s:
                Events.Add(new SoundEvent(true, s.SerialId, s.SoundAssetName, s.SoundAgent, PlaySoundErrorCode.Unknown, "", s.UserData, null));
                break;
            case PlaySoundFailureEventArgs f:
                Events.Add(new SoundEvent(false, f.SerialId, f.SoundAssetName, null, f.ErrorCode, f.ErrorMessage, f.UserData, f.PlaySoundParams));
                break;
        }
    }

    public void Dispose() => Scene.Dispose();
}
