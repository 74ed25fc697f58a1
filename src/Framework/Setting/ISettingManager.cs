namespace Framework.Setting;

/// <summary>The setting module: the typed settings of <see cref="ISettingStore"/>, kept by a helper.</summary>
public interface ISettingManager : ISettingStore
{
    void SetSettingHelper(ISettingHelper settingHelper);
}
