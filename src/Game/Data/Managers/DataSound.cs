/*
 * Joins the sound, sound group and play parameter tables into one record per sound, so a single
 * lookup by sound id gives path, group and parameters together. Preloading requests the three
 * tables, loading builds the dictionaries from their rows, and unloading destroys the tables and
 * drops the dictionaries. The queries read only the dictionaries, so before a load and after an
 * unload they return null or an empty array.
 */
using Framework.DataTable;

namespace Data;

/// <summary>Sounds joined with their groups and play parameters.</summary>
public sealed class DataSound : DataBase
{
    private IDataTable<DRSound>? dtSound;
    private IDataTable<DRSoundGroup>? dtSoundGroup;
    private IDataTable<DRSoundPlayParam>? dtSoundPlayParam;
    private Dictionary<int, SoundData>? dicSoundData;
    /// <summary>
    /// Starts empty at each load and is filled only through Join, which is called with the group
    /// ids that sounds name, not by a walk over the group table.
    /// </summary>
    private Dictionary<int, SoundGroupData>? dicSoundGroupData;
    private Dictionary<int, SoundPlayParamData>? dicSoundPlayParamData;

    protected override void OnPreload()
    {
        LoadDataTable("Sound");
        LoadDataTable("SoundGroup");
        LoadDataTable("SoundPlayParam");
    }

    protected override void OnLoad()
    {
        dtSound = RequireTable<DRSound>("Sound");
        dtSoundGroup = RequireTable<DRSoundGroup>("SoundGroup");
        dtSoundPlayParam = RequireTable<DRSoundPlayParam>("SoundPlayParam");
        dicSoundData = new Dictionary<int, SoundData>();
        dicSoundGroupData = new Dictionary<int, SoundGroupData>();
        dicSoundPlayParamData = new Dictionary<int, SoundPlayParamData>();
        foreach (var sound in dtSound)
        {
            var group = Join(dicSoundGroupData, dtSoundGroup, "SoundGroup", sound.SoundGroupId, static row => new SoundGroupData(row));
            var playParam = Join(dicSoundPlayParamData, dtSoundPlayParam, "SoundPlayParam", sound.SoundPlayParamId, static row => new SoundPlayParamData(row));
            // The group must be joined first because its name picks the path: a sound in "Music"
            // goes through GetMusicAsset, one in any other group, even "music" in lower case,
            // through GetSoundAsset.
            var path = group.Name == "Music" ? AssetUtility.GetMusicAsset(sound.Name) : AssetUtility.GetSoundAsset(sound.Name);
            // A repeated sound id makes Add throw and stops the load. The record is new at each
            // load, and DataSoundTable compares it by reference to know when its cached entry is
            // out of date.
            dicSoundData.Add(sound.Id, new SoundData(sound, new DRAssetsPath(sound.Id, path), group, playParam));
        }
    }

    protected override void OnUnload()
    {
        base.OnUnload();
        DataTable.DestroyDataTable<DRSound>();
        DataTable.DestroyDataTable<DRSoundGroup>();
        DataTable.DestroyDataTable<DRSoundPlayParam>();
        dtSound = null;
        dtSoundGroup = null;
        dtSoundPlayParam = null;
        dicSoundData?.Clear();
        dicSoundGroupData?.Clear();
        dicSoundPlayParamData?.Clear();
        dicSoundData = null;
        dicSoundGroupData = null;
        dicSoundPlayParamData = null;
    }

    public SoundData? GetSoundDataBySoundId(int soundId) => dicSoundData != null && dicSoundData.TryGetValue(soundId, out var d) ? d : null;
    public SoundGroupData? GetSoundGroupDataBySoundId(int soundId) => GetSoundDataBySoundId(soundId)?.SoundGroupData;
    public SoundPlayParamData? GetSoundPlayParamDataBySoundId(int soundId) => GetSoundDataBySoundId(soundId)?.SoundPlayParam;
    public SoundGroupData? GetSoundGroupDataById(int id) => dicSoundGroupData != null && dicSoundGroupData.TryGetValue(id, out var d) ? d : null;
    public SoundPlayParamData? GetSoundPlayParamDataById(int id) => dicSoundPlayParamData != null && dicSoundPlayParamData.TryGetValue(id, out var d) ? d : null;
    /// <summary>
    /// Each call copies the values into a new array, so a caller may reorder it, but the records
    /// inside are the shared ones.
    /// </summary>
    public SoundData[] GetAllSoundData() => dicSoundData?.Values.ToArray() ?? Array.Empty<SoundData>();
    public SoundGroupData[] GetAllSoundGroupData() => dicSoundGroupData?.Values.ToArray() ?? Array.Empty<SoundGroupData>();
    public SoundPlayParamData[] GetAllSoundPlayParamData() => dicSoundPlayParamData?.Values.ToArray() ?? Array.Empty<SoundPlayParamData>();
}
