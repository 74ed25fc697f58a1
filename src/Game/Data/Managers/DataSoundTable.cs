namespace Data;

/// <summary>
/// The sound table the tool package plays from, over the loaded <see cref="DataSound"/>. The manager is looked up
/// at each call, so a reload of the data (another test group) is seen at once.
/// </summary>
public sealed class DataSoundTable : ISoundTable
{
    public SoundTableEntry? GetSound(int soundId)
    {
        var manager = GameCenter.Find<DataComponent>()?.FindData<DataSound>();
        var sound = manager?.GetSoundDataBySoundId(soundId);
        if (sound == null) return null;
        var p = sound.SoundPlayParam;
        return new SoundTableEntry(sound.AssetPath, sound.SoundGroupData.Name, new SoundPlayValues(
            p.Time, p.Mute, p.Loop, p.Priority, p.Volume, p.FadeInSeconds, p.Pitch, p.PanStereo, p.SpatialBlend, p.MaxDistance, p.DopplerLevel));
    }
}
