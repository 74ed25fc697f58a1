/*
 * Holds the groups and agents behind the sound module. A group owns a fixed-order list of agents,
 * picks one for each play by priority and age, and finds it again by serial id to stop, pause or
 * resume it. An agent forwards playback to its helper, combines its own mute and volume with the
 * group's, and holds the asset it plays until it is reset. Resets come from the agent's
 * constructor, from a new asset being set, or from the helper's own event, and each one releases
 * the held asset through the manager.
 */
namespace Framework.Sound;

internal sealed partial class SoundManager
{
    /// <summary>What a pending sound load is for.</summary>
    private readonly record struct PlaySoundRequest(SoundGroup SoundGroup, PlaySoundParams PlaySoundParams);

    private sealed class SoundGroup : ISoundGroup
    {
        /// <summary>
        /// Agents are only added, never removed, and their order matters: the first idle one in the
        /// list gets the next play.
        /// </summary>
        private readonly List<SoundAgent> m_SoundAgents = new();
        private bool m_Mute;
        private float m_Volume = 1f;

        public SoundGroup(string name, ISoundGroupHelper helper)
        {
            Name = name;
            Helper = helper;
        }

        public string Name { get; }
        public ISoundGroupHelper Helper { get; }
        public int SoundAgentCount => m_SoundAgents.Count;
        public bool AvoidBeingReplacedBySamePriority { get; set; }

        public bool Mute
        {
            get => m_Mute;
            set
            {
                m_Mute = value;
                // The helpers store the combined mute, so a change to the group has to be pushed
                // to each agent.
                foreach (var agent in m_SoundAgents) agent.RefreshMute();
            }
        }

        public float Volume
        {
            get => m_Volume;
            set
            {
                m_Volume = value;
                foreach (var agent in m_SoundAgents) agent.RefreshVolume();
            }
        }

        public void AddSoundAgentHelper(SoundManager manager, ISoundHelper soundHelper, ISoundAgentHelper soundAgentHelper)
            => m_SoundAgents.Add(new SoundAgent(manager, this, soundHelper, soundAgentHelper));

        /// <summary>Picks an agent by the replacement rule and starts the asset on it; null with the reason otherwise.</summary>
        public ISoundAgent? PlaySound(SoundManager manager, int serialId, object soundAsset, PlaySoundParams playSoundParams, out PlaySoundErrorCode? errorCode)
        {
            errorCode = null;
            SoundAgent? candidate = null;
            foreach (var agent in m_SoundAgents)
            {
                // An idle agent ends the search at once and overrides any candidate found so far,
                // so no playing sound is replaced while one is free.
                if (!agent.IsPlaying)
                {
                    candidate = agent;
                    break;
                }
                if (agent.Priority < playSoundParams.Priority)
                {
                    // Among agents below the request's priority the lowest is preferred: for a
                    // request at 5 with agents playing at 3 and 1, the one at 1 is taken.
                    if (candidate == null || agent.Priority < candidate.Priority) candidate = agent;
                }
                else if (!AvoidBeingReplacedBySamePriority && agent.Priority == playSoundParams.Priority)
                {
                    // Among agents of equal priority the smallest sequence, which counts as the
                    // oldest play, is preferred: of sequences 7 and 4, the agent with 4 is taken.
                    if (candidate == null || agent.SetSoundAssetSequence < candidate.SetSoundAssetSequence) candidate = agent;
                }
            }
            // Reached when each agent is busy with a sound the request may not replace, or when
            // the group has no agents.
            if (candidate == null)
            {
                errorCode = PlaySoundErrorCode.IgnoredDueToLowPriority;
                return null;
            }
            // Setting the asset resets the agent first, so its previous asset is released even if
            // the new one is refused.
            if (!candidate.SetSoundAsset(soundAsset, manager.NextSetSoundAssetSequence()))
            {
                errorCode = PlaySoundErrorCode.SetSoundAssetFailure;
                return null;
            }
            candidate.SerialId = serialId;
            // Must follow SetSoundAsset, whose reset puts the defaults back, and precede Play, so
            // that the sound starts with its own settings.
            candidate.Apply(playSoundParams);
            candidate.Play(playSoundParams.FadeInSeconds);
            return candidate;
        }

        public bool StopSound(int serialId, float fadeOutSeconds)
        {
            // False means that no agent in this group carries the id, which lets the caller look
            // in another group.
            if (AgentOf(serialId) is not { } agent) return false;
            agent.Stop(fadeOutSeconds);
            return true;
        }

        public bool PauseSound(int serialId, float fadeOutSeconds)
        {
            if (AgentOf(serialId) is not { } agent) return false;
            agent.Pause(fadeOutSeconds);
            return true;
        }

        public bool ResumeSound(int serialId, float fadeInSeconds)
        {
            if (AgentOf(serialId) is not { } agent) return false;
            agent.Resume(fadeInSeconds);
            return true;
        }

        /// <summary>The agent playing that sound, or null when none of this group's is.</summary>
        private SoundAgent? AgentOf(int serialId)
        {
            foreach (var agent in m_SoundAgents)
                if (agent.SerialId == serialId) return agent;
            return null;
        }

        public void StopAllLoadedSounds() => StopAllLoadedSounds(Constant.DefaultFadeOutSeconds);

        public void StopAllLoadedSounds(float fadeOutSeconds)
        {
            // IsPlaying is also true for a paused sound, so paused sounds are stopped too.
            foreach (var agent in m_SoundAgents)
                if (agent.IsPlaying) agent.Stop(fadeOutSeconds);
        }
    }

    private sealed class SoundAgent : ISoundAgent
    {
        // A record never handed out: it holds the settings a reset agent returns to.
        private static readonly PlaySoundParams s_DefaultSettings = new();

        private readonly SoundManager m_Manager;
        private readonly SoundGroup m_SoundGroup;
        private readonly ISoundAgentHelper m_SoundAgentHelper;
        private object? m_SoundAsset;
        private bool m_MuteInSoundGroup;
        private float m_VolumeInSoundGroup = 1f;

        /// <summary>
        /// The group is checked before Reset because Reset applies the defaults, and that reads the
        /// group's mute and volume. The sound helper is only checked for null here, as assets are
        /// released through the manager.
        /// </summary>
        public SoundAgent(SoundManager manager, SoundGroup soundGroup, ISoundHelper soundHelper, ISoundAgentHelper soundAgentHelper)
        {
            m_Manager = manager;
            m_SoundGroup = soundGroup ?? throw new FrameworkException("Sound group is invalid.");
            if (soundHelper == null) throw new FrameworkException("Sound helper is invalid.");
            m_SoundAgentHelper = soundAgentHelper ?? throw new FrameworkException("Sound agent helper is invalid.");
            // Lets the helper free its agent by itself, for example when the sound ends.
            m_SoundAgentHelper.ResetSoundAgent += OnResetSoundAgent;
            Reset();
        }

        public ISoundGroup SoundGroup => m_SoundGroup;
        public int SerialId { get; set; }
        /// <summary>
        /// Order stamp of the current asset, compared when equal priorities compete; 0 while no
        /// asset is held.
        /// </summary>
        public long SetSoundAssetSequence { get; private set; }
        public bool IsPlaying => m_SoundAgentHelper.IsPlaying;
        public float Length => m_SoundAgentHelper.Length;
        public float Time { get => m_SoundAgentHelper.Time; set => m_SoundAgentHelper.Time = value; }
        public bool Mute => m_SoundAgentHelper.Mute;

        public bool MuteInSoundGroup
        {
            get => m_MuteInSoundGroup;
            set
            {
                m_MuteInSoundGroup = value;
                RefreshMute();
            }
        }

        public bool Loop { get => m_SoundAgentHelper.Loop; set => m_SoundAgentHelper.Loop = value; }
        public int Priority { get => m_SoundAgentHelper.Priority; set => m_SoundAgentHelper.Priority = value; }
        /// <summary>
        /// The effective volume after the group's factor. The sound's own share is
        /// VolumeInSoundGroup.
        /// </summary>
        public float Volume => m_SoundAgentHelper.Volume;

        public float VolumeInSoundGroup
        {
            get => m_VolumeInSoundGroup;
            set
            {
                m_VolumeInSoundGroup = value;
                RefreshVolume();
            }
        }

        public float Pitch { get => m_SoundAgentHelper.Pitch; set => m_SoundAgentHelper.Pitch = value; }
        public float PanStereo { get => m_SoundAgentHelper.PanStereo; set => m_SoundAgentHelper.PanStereo = value; }
        public float SpatialBlend { get => m_SoundAgentHelper.SpatialBlend; set => m_SoundAgentHelper.SpatialBlend = value; }
        public float MaxDistance { get => m_SoundAgentHelper.MaxDistance; set => m_SoundAgentHelper.MaxDistance = value; }
        public float DopplerLevel { get => m_SoundAgentHelper.DopplerLevel; set => m_SoundAgentHelper.DopplerLevel = value; }
        public ISoundAgentHelper Helper => m_SoundAgentHelper;

        public void Play() => m_SoundAgentHelper.Play(Constant.DefaultFadeInSeconds);
        public void Play(float fadeInSeconds) => m_SoundAgentHelper.Play(fadeInSeconds);
        public void Stop() => m_SoundAgentHelper.Stop(Constant.DefaultFadeOutSeconds);
        public void Stop(float fadeOutSeconds) => m_SoundAgentHelper.Stop(fadeOutSeconds);
        public void Pause() => m_SoundAgentHelper.Pause(Constant.DefaultFadeOutSeconds);
        public void Pause(float fadeOutSeconds) => m_SoundAgentHelper.Pause(fadeOutSeconds);
        public void Resume() => m_SoundAgentHelper.Resume(Constant.DefaultFadeInSeconds);
        public void Resume(float fadeInSeconds) => m_SoundAgentHelper.Resume(fadeInSeconds);

        public void Reset()
        {
            if (m_SoundAsset != null)
            {
                m_Manager.ReleaseSoundAsset(m_SoundAsset);
                // Forgetting the asset makes a repeated Reset harmless: the second call finds null
                // and releases nothing.
                m_SoundAsset = null;
            }
            SetSoundAssetSequence = 0;
            // Restores the sound's own settings only. Mute and volume are recombined with the
            // group's current values, so an agent in a muted group stays muted.
            Apply(s_DefaultSettings);
            m_SoundAgentHelper.Reset();
        }

        /// <summary>Takes every setting of the record but its fade-in, which belongs to the start of the play.</summary>
        public void Apply(PlaySoundParams settings)
        {
            Time = settings.Time;
            // Goes through the property, not the field, so the helper receives the value combined
            // with the group's. The volume below works the same way.
            MuteInSoundGroup = settings.MuteInSoundGroup;
            Loop = settings.Loop;
            Priority = settings.Priority;
            VolumeInSoundGroup = settings.VolumeInSoundGroup;
            Pitch = settings.Pitch;
            PanStereo = settings.PanStereo;
            SpatialBlend = settings.SpatialBlend;
            MaxDistance = settings.MaxDistance;
            DopplerLevel = settings.DopplerLevel;
        }

        public bool SetSoundAsset(object soundAsset, long sequence)
        {
            // Comes first so the old asset is released before the field is overwritten, and no
            // setting of the previous sound carries over.
            Reset();
            if (!m_SoundAgentHelper.SetSoundAsset(soundAsset)) return false;
            // Held from here on; a refused asset stays the caller's to release.
            m_SoundAsset = soundAsset;
            SetSoundAssetSequence = sequence;
            return true;
        }

        /// <summary>
        /// Either side is enough to mute: unmuting the group leaves a sound silent if it was muted
        /// on its own.
        /// </summary>
        public void RefreshMute() => m_SoundAgentHelper.Mute = m_SoundGroup.Mute || m_MuteInSoundGroup;

        /// <summary>
        /// The two volumes multiply: a group at 0.5 and a sound at 0.8 give 0.4. Both stored values
        /// stay unchanged, so raising the group to 1 brings the sound back to 0.8.
        /// </summary>
        public void RefreshVolume() => m_SoundAgentHelper.Volume = m_SoundGroup.Volume * m_VolumeInSoundGroup;

        private void OnResetSoundAgent(object? sender, ResetSoundAgentEventArgs e) => Reset();
    }
}
