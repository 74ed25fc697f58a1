/*
 * Holds the records that DataSound and DataUI build when they join their tables. Group and
 * parameter records wrap one row and read its values through at each access, while SoundData and
 * UIData add an asset path and a reference to their group. The path is worked out by the manager
 * during the join and stored, so it does not follow a later change of a name in the row. The
 * records do no lookups or checks of their own.
 */
namespace Data;

/// <summary>A sound or form id with its full asset path.</summary>
public sealed class DRAssetsPath
{
    /// <summary>
    /// The id is that of the sound or form the path belongs to, and the path arrives complete;
    /// nothing is added to it here.
    /// </summary>
    public DRAssetsPath(int id, string assetPath)
    {
        Id = id;
        AssetPath = assetPath;
    }

    public int Id { get; }
    public string AssetPath { get; }
}

public sealed class SoundGroupData
{
    /// <summary>
    /// Kept by reference, not copied, so the properties below show the row's present values.
    /// </summary>
    public readonly DRSoundGroup dRSoundGroup;

    public SoundGroupData(DRSoundGroup row) => dRSoundGroup = row;

    public int Id => dRSoundGroup.Id;
    public string Name => dRSoundGroup.Name;
    public int SoundAgentCount => dRSoundGroup.SoundAgentCount;
    public bool AvoidBeingReplacedBySamePriority => dRSoundGroup.AvoidBeingReplacedBySamePriority;
    public bool Mute => dRSoundGroup.Mute;
    public float Volume => dRSoundGroup.Volume;
}

public sealed class SoundPlayParamData
{
    /// <summary>
    /// DataSoundTable copies these values into its own entry on a sound's first play, so a row
    /// changed in place afterwards is not seen there until a load makes a new SoundData.
    /// </summary>
    public readonly DRSoundPlayParam dRSoundPlayParam;

    public SoundPlayParamData(DRSoundPlayParam row) => dRSoundPlayParam = row;

    public int Id => dRSoundPlayParam.Id;
    public float Time => dRSoundPlayParam.Time;
    public bool Mute => dRSoundPlayParam.Mute;
    public bool Loop => dRSoundPlayParam.Loop;
    public int Priority => dRSoundPlayParam.Priority;
    public float Volume => dRSoundPlayParam.Volume;
    public float FadeInSeconds => dRSoundPlayParam.FadeInSeconds;
    public float Pitch => dRSoundPlayParam.Pitch;
    public float PanStereo => dRSoundPlayParam.PanStereo;
    public float SpatialBlend => dRSoundPlayParam.SpatialBlend;
    public float MaxDistance => dRSoundPlayParam.MaxDistance;
    public float DopplerLevel => dRSoundPlayParam.DopplerLevel;
}

/// <summary>A sound id with its asset path, group and play parameters.</summary>
public sealed class SoundData
{
    public readonly DRSound dRSound;
    public readonly DRAssetsPath dRAssetsPath;

    /// <summary>
    /// The four parts must belong together: DataSound passes the path built from this same sound
    /// and group, and nothing here compares their ids.
    /// </summary>
    public SoundData(DRSound sound, DRAssetsPath path, SoundGroupData group, SoundPlayParamData playParam)
    {
        dRSound = sound;
        dRAssetsPath = path;
        SoundGroupData = group;
        SoundPlayParam = playParam;
    }

    public int id => dRSound.Id;
    public string AssetPath => dRAssetsPath.AssetPath;
    public SoundGroupData SoundGroupData { get; }
    public SoundPlayParamData SoundPlayParam { get; }
}

public sealed class UIGroupData
{
    public readonly DRUIGroup dRUIGroup;

    /// <summary>
    /// DataUI makes this through Join and uses its Name for the template path of the group's forms.
    /// </summary>
    public UIGroupData(DRUIGroup row) => dRUIGroup = row;

    public int Id => dRUIGroup.Id;
    public string Name => dRUIGroup.Name;
    public int Depth => dRUIGroup.Depth;
}

/// <summary>A screen id with its template path and group.</summary>
public sealed class UIData
{
    public readonly DRUIForm dRUIForm;
    public readonly DRAssetsPath dRAssetsPath;
    public readonly UIGroupData uiGroupData;

    public UIData(DRUIForm form, DRAssetsPath path, UIGroupData group)
    {
        dRUIForm = form;
        dRAssetsPath = path;
        uiGroupData = group;
    }

    /// <summary>
    /// Comes from the form row; DataUI builds the path record with the same id, so dRAssetsPath.Id
    /// agrees with it.
    /// </summary>
    public int Id => dRUIForm.Id;
    public UIGroupData UIGroupData => uiGroupData;
    public string AssetPath => dRAssetsPath.AssetPath;
    public bool AllowMultiInstance => dRUIForm.AllowMultiInstance;
    public bool PauseCoveredUIForm => dRUIForm.PauseCoveredUIForm;
}
