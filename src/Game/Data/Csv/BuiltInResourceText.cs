using Engine.Content.Bundles;

namespace Game.Data.Csv;

/// <summary>
/// The text resources shipped with the content (tables such as "RobotName", a CSV file of the built-in folder),
/// read by name from the platform's built-in folder; null when the platform or the file is missing.
/// </summary>
public sealed class BuiltInResourceText(EngineRuntime runtime) : IResourceTextSource
{
    public string? LoadText(string name) => BuiltInResources.ReadTable(runtime, name);
}
