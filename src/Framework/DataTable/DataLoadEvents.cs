// The data-table, config and localization modules share one reader; each re-fires its results under its own
// event names (Load{Kind}SuccessEventArgs, ...FailureEventArgs, ...UpdateEventArgs, ...DependencyAssetEventArgs),
// with the asset name under its own property name. The generator writes the twelve classes from these lines.
[assembly: FrameworkRuntime.ReadDataEvents("LoadDataTable", "DataTableAssetName")]
[assembly: FrameworkRuntime.ReadDataEvents("LoadConfig", "ConfigAssetName")]
[assembly: FrameworkRuntime.ReadDataEvents("LoadDictionary", "DictionaryAssetName")]

namespace FrameworkRuntime;

/// <summary>Asks the generator for the four re-fired reader events of one data module.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
internal sealed class ReadDataEventsAttribute(string prefix, string assetNameProperty) : Attribute
{
    public string Prefix { get; } = prefix;
    public string AssetNameProperty { get; } = assetNameProperty;
}
