namespace Data;

/// <summary>
/// The sound table the tool package plays from, over the loaded <see cref="DataSound"/>. The manager is looked up
/// at each call, so a reload of the data (another test group) is seen at once.
/// </summary>
public sealed class DataSoundTable : ISoundTable
{
    // One entry per joined row, made on its first play: every swallow plays a sound, and a new entry each time was
    // garbage. A reload joins new rows, so an entry is kept only while it was made from the row now loaded.
    private readonly Dictionary<int, (SoundData Row, SoundTableEntry Entry)> m_Entries = new();

    public SoundTableEntry? GetSound(int soundId)
    {
        var manager = GameCenter.Find<DataComponent>()?.FindData<DataSound>();
        var sound = manager?.GetSoundDataBySoundId(soundId);
        if (sound == null) return null;
        if (m_Entries.TryGetValue(soundId, out var known) && ReferenceEquals(known.Row, sound)) return known.Entry;
        var p = sound.SoundPlayParam;
        var entry = new SoundTableEntry(sound.AssetPath, sound.SoundGroupData.Name, new SoundPlayValues(
            p.Time, p.Mute, p.Loop, p.Priority, p.Volume, p.FadeInSeconds, p.Pitch, p.PanStereo, p.SpatialBlend, p.MaxDistance, p.DopplerLevel));
        m_Entries[soundId] = (sound, entry);
        return entry;
    }
}
