/*
 * Checks how the sound module picks agents, numbers its plays, reports failures, mixes volume,
 * fades, pauses, follows entities and shuts down. A test builds a SoundScene with its groups,
 * registers clips by length, then plays through Play, which also runs one frame so that the queued
 * event lands in Events. EventOf and AgentOf then find that event by serial id, while Helper
 * reaches the scene object behind an agent. Agents are live, reused objects: a value that must
 * survive a later play or frame has to be read into a local first. The frame counts used here fit
 * a step of 1/60 second.
 */
using System.Numerics;
using Engine.Content.Bundles;
using Engine.Scene;
using Framework.Sound;
using TestSupport;
using FrameworkRuntime;
using Group = FrameworkRuntime.SoundComponent.SoundGroupSetting;

namespace Framework.Tests.Sound;

/// <summary>
/// Covers the choice of agent when a group is full, and the case where a free agent makes that
/// choice unnecessary. Clips of 10 seconds keep agents busy for the whole test, so an agent changes
/// hands just through the request or stop under test.
/// </summary>
public sealed class SoundReplacementTests
{
    // Two agents play a (agent 0) and b (agent 1), started in that order; which one does a request of priority r take?
    // -1: the request is ignored.
    [Theory]
    [InlineData(0, 0, 0, false, 0)] // equal: the older sound goes
    [InlineData(0, 0, 0, true, -1)] // equal, but the group keeps its sounds
    [InlineData(0, 0, 1, false, 0)] // both lower: the first on a tie
    [InlineData(0, 0, 1, true, 0)] // keeping equal sounds does not protect lower ones
    [InlineData(1, 0, 1, false, 1)] // the lower one, not the older one
    [InlineData(0, 1, 1, false, 0)] // a lower one wins over an equal one
    [InlineData(2, 1, 1, false, 1)] // higher ones are never taken
    [InlineData(1, 0, 2, false, 1)] // the lowest of the lower ones
    [InlineData(2, 3, 1, false, -1)] // all higher: ignored
    public void A_full_group_replaces_by_priority(int a, int b, int request, bool avoidSame, int taken)
    {
        // Two agents and two long sounds fill the group, so the third request has to replace a
        // sound or be ignored. With a=1, b=0 and request=1, agent 1 holds the lower priority and
        // is taken, although agent 0 started earlier.
        using var s = new SoundScene(new Group("G", avoidSame, AgentHelperCount: 2));
        s.Assets.AddClip("long", 10f);
        var first = s.AgentOf(s.Play("long", "G", a));
        var second = s.AgentOf(s.Play("long", "G", b));
        // The serials are copied now because a replaced agent is the same object with a new
        // SerialId; reading them after the request would hide the change.
        var firstSerial = first.SerialId;
        var secondSerial = second.SerialId;

        var id = s.Play("long", "G", request);

        var e = s.EventOf(id);
        if (taken < 0)
        {
            Assert.False(e.Success);
            Assert.Equal(PlaySoundErrorCode.IgnoredDueToLowPriority, e.ErrorCode);
            Assert.Equal("Sound group 'G' play sound 'long' failure.", e.Message);
            // Both serials unchanged shows that an ignored request left the two running sounds
            // where they were.
            Assert.Equal((firstSerial, secondSerial), (first.SerialId, second.SerialId));
            return;
        }
        Assert.True(e.Success);
        Assert.Same(taken == 0 ? first : second, e.Agent);
        Assert.Equal(request, e.Agent!.Priority);
        // The agent that was not chosen must still hold its own sound, so one request costs at
        // most one running sound.
        Assert.Equal(taken == 0 ? secondSerial : firstSerial, (taken == 0 ? second : first).SerialId);
    }

    [Fact]
    public void Among_equal_sounds_the_one_started_first_goes_whatever_its_place_in_the_list()
    {
        // The stop and replay make list order and start order disagree. Sound c lands on agent 0
        // but is newer than b on agent 1, so a choice by list position would take agent 0 for d,
        // while a choice by age takes b's agent.
        using var s = new SoundScene(new Group("G", AgentHelperCount: 2));
        s.Assets.AddClip("long", 10f);
        var a = s.Play("long", "G");
        var b = s.Play("long", "G");
        var agent0 = s.AgentOf(a);
        s.Sound.StopSound(a);
        s.Frames(1);
        var c = s.Play("long", "G");
        Assert.Same(agent0, s.AgentOf(c));

        var d = s.Play("long", "G");
        // AgentOf(b) reads the recorded success event, so it still names b's agent after d has
        // replaced b there.
        Assert.Same(s.AgentOf(b), s.AgentOf(d));
    }

    [Fact]
    public void A_free_agent_is_taken_whatever_the_priorities_and_an_ended_sound_frees_its_agent()
    {
        using var s = new SoundScene(new Group("G", AgentHelperCount: 2));
        s.Assets.AddClip("long", 10f);
        s.Assets.AddClip("short", 0.05f);
        var high = s.AgentOf(s.Play("long", "G", 9));
        var low = s.Play("short", "G", 0);
        Assert.NotSame(high, s.AgentOf(low));

        // The short clip lasts 0.05 seconds, about 3 frames, so 5 more frames carry it past its
        // end while the 10 second clip keeps its agent.
        s.Frames(5);
        Assert.False(s.AgentOf(low).IsPlaying);
        // Priority 0 could not displace the sound of priority 9; the play succeeds because the
        // ended sound gave its agent back.
        var next = s.Play("long", "G", 0);
        Assert.Same(s.AgentOf(low), s.AgentOf(next));
        Assert.Contains(s.Events, e => e.SerialId == next && e.Success);
    }
}

public sealed class SoundModuleTests
{
    [Fact]
    public void Serial_ids_start_at_1_and_failed_plays_use_one_too()
    {
        // The second group exists but has no agents, which must give a different error from a
        // group name that was not registered.
        using var s = new SoundScene(new Group("G"), new Group("Empty", AgentHelperCount: 0));
        s.Assets.AddClip("a", 1f);
        Assert.Equal(1, s.Play("a", "G"));
        // The refused plays take ids 2 and 3, so the next good play gets 4. A caller can therefore
        // match a failure event to its own request by id.
        Assert.Equal(2, s.Play("a", "Nope"));
        Assert.Equal(3, s.Play("a", "Empty"));
        Assert.Equal(4, s.Play("a", "G"));

        // The messages are compared word for word, grammar included, so rewording them in the
        // module breaks this test.
        Assert.Equal((PlaySoundErrorCode.SoundGroupNotExist, "Sound group 'Nope' is not exist."), (s.EventOf(2).ErrorCode, s.EventOf(2).Message));
        Assert.Equal((PlaySoundErrorCode.SoundGroupHasNoAgent, "Sound group 'Empty' is have no sound agent."), (s.EventOf(3).ErrorCode, s.EventOf(3).Message));
    }

    [Fact]
    public void A_missing_or_unplayable_asset_is_a_failure_event_carrying_the_request_not_an_exception()
    {
        using var s = new SoundScene(new Group("G"));
        // This asset loads but is a string, not a clip. It fails one step later than a missing
        // asset, with SetSoundAssetFailure, and since it was loaded it must also be unloaded.
        s.Assets.Add("text", "not a clip");
        var p = PlaySoundParams.Create();
        p.VolumeInSoundGroup = 0.3f;
        // The priority 4 is written into p by Play, which is why the event's parameters are
        // expected to carry it next to the volume of 0.3.
        var missing = s.Play("missing", "G", 4, p, userData: "mine");
        var text = s.Play("text", "G");

        var e = s.EventOf(missing);
        Assert.False(e.Success);
        Assert.Equal(PlaySoundErrorCode.LoadAssetFailure, e.ErrorCode);
        Assert.Equal("Load sound failure, asset name 'missing', status 'NotExist', error message 'Asset 'missing' does not exist.'.", e.Message);
        Assert.Equal("mine", e.UserData);
        // The request's pooled record went back to the pool long ago; the event keeps its own copy.
        Assert.Equal((4, 0.3f), (e.Params!.Priority, e.Params.VolumeInSoundGroup));
        Assert.Equal(PlaySoundErrorCode.SetSoundAssetFailure, s.EventOf(text).ErrorCode);
        Assert.Equal(["not a clip"], s.Assets.Unloaded);
        Assert.True(s.Scene.Logged(Engine.Diagnostics.LogLevel.Warning, "Play sound failure, asset name 'missing'"));

        // A loader that throws instead of answering fails the play the same way.
        s.Assets.RequireFullPath = true;
        var refused = s.Play("missing", "G");
        Assert.Equal(PlaySoundErrorCode.LoadAssetFailure, s.EventOf(refused).ErrorCode);
        // A loader that throws must not leave its request in the loading list, or the id would
        // count as loading with no answer to come.
        Assert.Empty(s.Sound.GetAllLoadingSoundSerialIds());
    }

    [Fact]
    public void Stopping_a_sound_still_loading_returns_true_and_nothing_plays_when_it_arrives()
    {
        using var s = new SoundScene(new Group("G"));
        s.Assets.AddClip("a", 1f);
        // Deferred holds back the loader's answer until CompletePending, which opens the gap
        // between request and arrival that this test needs.
        s.Assets.Deferred = true;
        var id = s.Sound.PlaySound("a", "G");
        Assert.True(s.Sound.IsLoadingSound(id));
        Assert.True(s.Sound.StopSound(id));
        Assert.False(s.Sound.IsLoadingSound(id));
        s.Assets.CompletePending();
        s.Frames(1);
        Assert.Empty(s.Events);
        // The late clip is still handed back to the loader, though its sound was cancelled;
        // otherwise a stop during loading would leak the asset.
        Assert.Single(s.Assets.Unloaded);
        Assert.False(s.Helper("G", 0).IsPlaying);
        // An id that is not known gives false here, unlike PauseSound and ResumeSound, which throw
        // for one.
        Assert.False(s.Sound.StopSound(999));
    }

    [Fact]
    public void A_play_gives_its_agent_every_setting_and_an_ended_sound_leaves_the_agent_at_the_defaults()
    {
        using var s = new SoundScene(new Group("G"));
        s.Assets.AddClip("short", 0.05f);
        var p = PlaySoundParams.Create();
        p.MuteInSoundGroup = true;
        p.Priority = 3;
        p.VolumeInSoundGroup = 0.6f;
        p.Pitch = 1.5f;
        p.PanStereo = -0.5f;
        p.SpatialBlend = 0.25f;
        p.MaxDistance = 40f;
        p.DopplerLevel = 0.5f;
        // The priority is passed again as 3 because Play overwrites p.Priority with its own
        // argument, which is 0 when left out.
        var agent = s.AgentOf(s.Play("short", "G", 3, p));
        // The values are copied into a tuple while the sound still plays, since the same agent
        // object goes back to the defaults when it ends.
        var played = (agent.MuteInSoundGroup, agent.Priority, agent.VolumeInSoundGroup, agent.Pitch, agent.PanStereo, agent.SpatialBlend, agent.MaxDistance, agent.DopplerLevel);
        Assert.Equal((true, 3, 0.6f, 1.5f, -0.5f, 0.25f, 40f, 0.5f), played);

        s.Frames(5);
        // Loop is checked just in the reset, as the sound was played without setting it. A setting
        // that survived the end would leak into the next sound on this agent.
        var reset = (agent.MuteInSoundGroup, agent.Loop, agent.Priority, agent.VolumeInSoundGroup, agent.Pitch, agent.PanStereo, agent.SpatialBlend, agent.MaxDistance, agent.DopplerLevel);
        Assert.Equal((Constant.DefaultMute, Constant.DefaultLoop, Constant.DefaultPriority, Constant.DefaultVolume, Constant.DefaultPitch,
            Constant.DefaultPanStereo, Constant.DefaultSpatialBlend, Constant.DefaultMaxDistance, Constant.DefaultDopplerLevel), reset);
    }

    [Fact]
    public void Group_volume_and_mute_multiply_into_every_agent_at_once()
    {
        using var s = new SoundScene(new Group("G", AgentHelperCount: 2));
        s.Assets.AddClip("a", 10f);
        var p = PlaySoundParams.Create();
        p.VolumeInSoundGroup = 0.8f;
        var agent = s.AgentOf(s.Play("a", "G", 0, p));
        var group = s.Sound.GetSoundGroup("G")!;

        // The sound's own 0.8 times the group's 0.5 gives 0.4 on agent 0. Agent 1 plays nothing
        // but is updated too, and at its own volume of 1 it shows the group's 0.5.
        group.Volume = 0.5f;
        Assert.Equal(0.4f, agent.Volume, 5);
        Assert.Equal(0.4f, s.Helper("G", 0).AudioSource.Volume, 5);
        Assert.Equal(0.5f, s.Helper("G", 1).AudioSource.Volume, 5);

        group.Mute = true;
        Assert.True(agent.Mute);
        Assert.Equal(0f, s.Helper("G", 0).AudioSource.Voice.Volume);
        group.Mute = false;
        // Either mute is enough to silence an agent: here the group's is off and the agent's own
        // is on. Once both are off the voice is back at 0.4, so muting did not overwrite the
        // volume.
        agent.MuteInSoundGroup = true;
        Assert.True(agent.Mute);
        agent.MuteInSoundGroup = false;
        Assert.Equal(0.4f, s.Helper("G", 0).AudioSource.Voice.Volume, 5);
    }

    [Fact]
    public void Fades_change_the_volume_frame_by_frame_and_end_on_the_target()
    {
        using var s = new SoundScene(new Group("G"));
        s.Assets.AddClip("a", 10f);
        var p = PlaySoundParams.Create();
        p.FadeInSeconds = 0.5f;
        // PlaySound is called directly because Play would run a frame, and the fade would have
        // left 0 before the first check.
        var id = s.Sound.PlaySound("a", "G", 0, p);
        var source = s.Helper("G", 0).AudioSource;
        Assert.Equal(0f, source.Volume);
        // 15 frames are 0.25 seconds, half of the 0.5 second fade, hence a volume near 0.5. After
        // 31 frames the fade time is exceeded, and the exact comparison with 1 shows that it stops
        // on its target without overshooting.
        s.Frames(15);
        Assert.Equal(0.5f, source.Volume, 2);
        s.Frames(16);
        Assert.Equal(1f, source.Volume);

        s.Sound.StopSound(id, 0.25f);
        // 6 frames are 0.1 seconds of a 0.25 second fade, so about 1 - 0.4 = 0.6 remains and the
        // sound is still playing. 12 more make 0.3 seconds, past the end, where the source stops
        // and lets go of its clip.
        s.Frames(6);
        Assert.InRange(source.Volume, 0.55f, 0.65f);
        Assert.True(source.IsPlaying);
        s.Frames(12);
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
    }

    [Fact]
    public void A_paused_sound_keeps_its_agent_and_resuming_restores_the_volume_from_before_the_pause()
    {
        using var s = new SoundScene(new Group("G"));
        s.Assets.AddClip("a", 10f);
        var p = PlaySoundParams.Create();
        p.VolumeInSoundGroup = 0.7f;
        var id = s.Play("a", "G", 0, p);
        var helper = s.Helper("G", 0);

        s.Sound.PauseSound(id, 0.5f);
        // 40 frames are about 0.67 seconds, enough to finish the 0.5 second fade that comes before
        // the actual pause.
        s.Frames(40);
        Assert.Equal(0f, helper.AudioSource.Volume);
        Assert.False(helper.AudioSource.IsPlaying);
        // The helper still reports playing although its audio source is paused. That difference
        // keeps a paused sound from looking like an ended one, whose agent would be reset.
        Assert.True(helper.IsPlaying);
        var position = helper.Time;
        s.Frames(60);
        Assert.NotNull(helper.AudioSource.Clip);

        s.Sound.ResumeSound(id);
        // No frame runs between the resume and this check, so a resume without a fade restores 0.7
        // at once, not the 0 the fade ended on.
        Assert.Equal(0.7f, helper.AudioSource.Volume, 5);
        Assert.True(helper.AudioSource.IsPlaying);
        // The position taken before 60 paused frames still holds, so a paused sound does not
        // advance.
        Assert.Equal(position, helper.Time, 3);

        var e = Assert.Throws<FrameworkException>(() => s.Sound.PauseSound(99));
        Assert.Equal("Can not find sound '99'.", e.Message);
        Assert.Throws<FrameworkException>(() => s.Sound.ResumeSound(99));
    }

    [Fact]
    public void A_bound_sound_follows_its_entity_and_frees_its_agent_when_the_entity_is_hidden()
    {
        using var s = new SoundScene(new Group("G"));
        s.Assets.AddClip("a", 10f);
        var entity = new GameObject(s.Scene.Runtime, "entity").AddComponent<Marker>();
        entity.Transform.Position = new Vector3(1, 2, 3);
        var id = s.Play("a", "G", entity: entity);
        var helper = s.Helper("G", 0);
        Assert.Equal(new Vector3(1, 2, 3), helper.Transform.Position);
        entity.Transform.Position = new Vector3(4, 0, 0);
        s.Frames(1);
        Assert.Equal(new Vector3(4, 0, 0), helper.Transform.Position);
        Assert.Same(entity, helper.BindingEntityLogic);

        // Hiding the entity, without destroying it, is enough to end the sound. The helper notices
        // during a frame, then drops the binding and returns to its local origin so that the next
        // sound does not start at the old place.
        entity.GameObject.SetActive(false);
        s.Frames(1);
        Assert.False(helper.IsPlaying);
        Assert.Null(helper.BindingEntityLogic);
        Assert.Equal(Vector3.Zero, helper.Transform.LocalPosition);

        var placed = s.Play("a", "G");
        // Success alone would not prove that the agent was freed, as an equal priority may replace
        // a running sound in this group; the IsPlaying check above shows it.
        Assert.True(s.EventOf(placed).Success);
        Assert.NotEqual(id, placed);
    }

    [Fact]
    public void Groups_and_agents_are_scene_objects_and_a_name_is_added_once()
    {
        using var s = new SoundScene(new Group("Music", AgentHelperCount: 1), new Group("Sound", AgentHelperCount: 3));
        Assert.Equal(2, s.Sound.SoundGroupCount);
        // Adding a taken name returns false and changes nothing: the group keeps its 3 agents and
        // does not get 2.
        Assert.False(s.Sound.AddSoundGroup("Sound", 2));
        Assert.Equal(3, s.Sound.GetSoundGroup("Sound")!.SoundAgentCount);
        Assert.NotNull(s.Scene.Runtime.Find("Sound Group - Music"));
        // The helper's parent is its group object, and that object's parent is the common root
        // checked here.
        Assert.Equal("Sound Instances", s.Helper("Sound", 2).Transform.Parent!.Parent!.GameObject.Name);
        Assert.Equal(["Music", "Sound"], s.Sound.GetAllSoundGroups().Select(g => g.Name));
    }

    /// <summary>
    /// An empty behaviour that gives the binding test something to attach a sound to.
    /// </summary>
    private sealed class Marker : Behaviour;
}

public sealed class SoundFromContentTests
{
    [Fact]
    public void Generated_wav_content_plays_without_a_device_and_a_corrupt_file_fails_as_an_event()
    {
        var files = new FakeAssetLoader();
        // The bytes are WAV data under an .ogg name, and the play succeeds, so decoding does not
        // depend on the extension. The length asked of the synthesizer, 0.09 seconds, is the one
        // checked below.
        files.Add("Sounds/click.ogg", new ContentAsset("Sounds/click.ogg", ContentAssetKind.Bytes, new ContentBuilder.Procedural.Synth(0.09f).Note(0, 0.06f, 1800, 1200, ContentBuilder.Procedural.Wave.Square, 0.5f).ToWav()));
        // Four bytes are too few for an audio file, so decoding fails and the play must report
        // LoadAssetFailure with the status AssetError.
        files.Add("Sounds/broken.ogg", new ContentAsset("Sounds/broken.ogg", ContentAssetKind.Bytes, [1, 2, 3, 4]));
        var loader = new ContentSoundAssetLoader(files);
        using var s = new SoundScene(loader, new Group("Sound", AgentHelperCount: 2));

        var click = s.Play("Sounds/click.ogg", "Sound");
        var broken = s.Play("Sounds/broken.ogg", "Sound");

        Assert.True(s.EventOf(click).Success);
        Assert.InRange(s.AgentOf(click).Length, 0.08f, 0.1f);
        Assert.Equal(PlaySoundErrorCode.LoadAssetFailure, s.EventOf(broken).ErrorCode);
        Assert.Contains("'AssetError'", s.EventOf(broken).Message);
        // The frames go on and the silent sound still ends on time.
        s.Frames(10);
        Assert.False(s.AgentOf(click).IsPlaying);

        // Played again, the clip comes from what the module decoded: no second read of the file, nothing allocated.
        var reads = files.Requested.Count;
        s.Play("Sounds/click.ogg", "Sound");
        // The frames end this sound and deliver its event before the measurement, leaving a free
        // agent and nothing pending.
        s.Frames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Just the call to PlaySound sits between the two readings. Play would also run a frame,
        // and recording the event allocates.
        var again = s.Sound.PlaySound("Sounds/click.ogg", "Sound");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        s.Frames(1);
        Assert.True(s.EventOf(again).Success);
        Assert.Equal(reads, files.Requested.Count);
    }

    [Fact]
    public void A_sound_decoded_ahead_plays_without_a_second_read_and_a_broken_or_missing_one_still_fails_at_its_play()
    {
        var files = new FakeAssetLoader();
        var wav = new ContentBuilder.Procedural.Synth(0.09f).Note(0, 0.06f, 1800, 1200, ContentBuilder.Procedural.Wave.Square, 0.5f).ToWav();
        files.Add("Sounds/click.ogg", new ContentAsset("Sounds/click.ogg", ContentAssetKind.Bytes, wav));
        files.Add("Sounds/broken.ogg", new ContentAsset("Sounds/broken.ogg", ContentAssetKind.Bytes, [1, 2, 3, 4]));
        using var s = new SoundScene(new ContentSoundAssetLoader(files), new Group("Sound", AgentHelperCount: 3));

        // The name listed twice reaches the loader once, and the broken and missing names raise
        // nothing here; their errors wait for a play.
        foreach (var name in new[] { "Sounds/click.ogg", "Sounds/click.ogg", "Sounds/broken.ogg", "Sounds/missing.ogg", "" })
            s.Sound.PrepareSound(name);
        // A clip under way is not asked for twice.
        Assert.Equal(["Sounds/click.ogg", "Sounds/broken.ogg", "Sounds/missing.ogg"], files.Requested);

        var click = s.Play("Sounds/click.ogg", "Sound");
        var broken = s.Play("Sounds/broken.ogg", "Sound");
        var missing = s.Play("Sounds/missing.ogg", "Sound");

        Assert.True(s.EventOf(click).Success);
        Assert.InRange(s.AgentOf(click).Length, 0.08f, 0.1f);
        Assert.Contains("'AssetError'", s.EventOf(broken).Message);
        Assert.Contains("'NotExist'", s.EventOf(missing).Message);
        // Only the failed ones were read again, by their plays, which report why.
        Assert.Equal(["Sounds/click.ogg", "Sounds/broken.ogg", "Sounds/missing.ogg", "Sounds/broken.ogg", "Sounds/missing.ogg"], files.Requested);
        s.Sound.PrepareSound("Sounds/click.ogg");
        // The count is 3 reads from preparing plus 2 from the failed plays. Preparing a clip that
        // is already decoded adds none.
        Assert.Equal(5, files.Requested.Count);
    }
}

public sealed class SoundShutdownTests
{
    [Fact]
    public void Shutdown_after_the_scene_is_gone_stops_nothing_and_forgets_the_groups()
    {
        using var s = new SoundScene(new Group("G", AgentHelperCount: 2));
        s.Assets.AddClip("a", 10f);
        s.Play("a", "G");
        // The root goes first, so the shutdown below meets groups whose scene objects are already
        // destroyed and must not touch them.
        EngineObject.DestroyImmediate(s.Scene.Root);
        FrameworkEntry.ShutdownModules();
        Assert.Empty(FrameworkEntry.Modules);
        // This has to follow the check for an empty module list, because GetModule hands out a
        // manager again, and that one must know no groups.
        Assert.Equal(0, FrameworkEntry.GetModule<ISoundManager>().SoundGroupCount);
    }

    [Fact]
    public void A_restarted_scene_adds_its_groups_again_and_plays_on_its_own_agents()
    {
        using var s = new SoundScene(new Group("G"));
        s.Assets.AddClip("a", 10f);
        s.Play("a", "G");
        EngineObject.DestroyImmediate(s.Scene.Root);

        var root = new GameObject(s.Scene.Runtime, "Framework again");
        root.AddComponent<BaseComponent>();
        root.AddComponent<EventComponent>();
        // The new component shares the loader and the runtime with the destroyed one. A count of 1
        // afterwards shows that group G was neither refused as a duplicate nor added twice.
        var sound = root.AddComponent(new SoundComponent { AssetLoader = s.Assets, SoundGroups = [new Group("G")] });
        s.Frames(1);
        Assert.Equal(1, sound.SoundGroupCount);
        // The play goes to the new component directly, since s.Play would still address the one
        // that was destroyed with the first root.
        sound.PlaySound("a", "G");
        Assert.True(s.Scene.Runtime.Find("Sound Agent Helper - G - 0")!.GetComponent<DefaultSoundAgentHelper>()!.IsPlaying);
    }
}
