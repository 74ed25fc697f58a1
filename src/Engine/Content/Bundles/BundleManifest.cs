/*
 * Keeps a map from bundle name to direct dependencies, answers graph questions from it and
 * converts it to and from JSON. Entries come in through Add, which puts them in one ordinal order,
 * so traversal and output do not depend on insertion order. ContentLibrary parses the manifest
 * once and opens bundles in the order GetAllDependencies gives.
 */
namespace Engine.Content.Bundles;

/// <summary>The direct dependencies of every bundle, stored as the asset "AssetBundleManifest" of the manifest bundle.</summary>
public sealed class BundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    private readonly SortedDictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);

    public IEnumerable<string> BundleNames => m_Dependencies.Keys;

    /// <summary>
    /// Replaces the whole list when the bundle is already present.
    /// </summary>
    public void Add(string bundleName, IEnumerable<string> dependencies) =>
        m_Dependencies[bundleName] = dependencies.Distinct(StringComparer.Ordinal).OrderBy(d => d, StringComparer.Ordinal).ToArray();

    public IReadOnlyList<string> GetDirectDependencies(string bundleName) =>
        m_Dependencies.TryGetValue(bundleName, out var deps) ? deps : Array.Empty<string>();

    /// <summary>Every bundle this one needs, dependencies of dependencies first; a cycle is cut where it closes.</summary>
    public IReadOnlyList<string> GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        // Names are never removed from this set, so a dependency reached twice is listed once, and
        // seeding it with the bundle keeps a cycle from listing the bundle itself. With A needing
        // B and C, and B needing C, the result is C, B.
        var visiting = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        void Visit(string name)
        {
            foreach (var dep in GetDirectDependencies(name))
            {
                if (!visiting.Add(dep)) continue;
                Visit(dep);
                result.Add(dep);
            }
        }
        Visit(bundleName);
        return result;
    }

    /// <summary>Names of bundles that take part in a dependency cycle (none in a valid build).</summary>
    public IReadOnlyList<string> FindCycles()
    {
        var cyclic = new List<string>();
        foreach (var start in m_Dependencies.Keys)
        {
            // Seeded with the dependencies rather than the start itself, so popping the start
            // proves a path back to it. A bundle that merely leads into a cycle is not reported;
            // the seen set ends its walk.
            var stack = new Stack<string>(GetDirectDependencies(start));
            var seen = new HashSet<string>(StringComparer.Ordinal);
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                if (n == start) { cyclic.Add(start); break; }
                if (seen.Add(n)) foreach (var d in GetDirectDependencies(n)) stack.Push(d);
            }
        }
        return cyclic;
    }

    internal sealed class Document
    {
        public SortedDictionary<string, string[]> Bundles { get; set; } = new(StringComparer.Ordinal);
    }

    private static readonly JsonSerializerOptions Options = ContentJson.WithCompiledShapes(new() { WriteIndented = true }, fields: false);

    // Read as the default options read it: only the compiled shapes added.
    private static readonly JsonSerializerOptions ReadOptions = ContentJson.WithCompiledShapes(new(), fields: false);

    /// <summary>
    /// Indented output follows the platform's line ending, so it is normalised to give equal
    /// manifests equal text everywhere.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(new Document { Bundles = m_Dependencies }, Options).ReplaceLineEndings("\n");

    public static BundleManifest Parse(string json)
    {
        Document? doc;
        try
        {
            doc = JsonSerializer.Deserialize<Document>(json, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new ContentBundleException($"The bundle manifest is not valid: {e.Message}", e);
        }
        // Going through Add restores ordinal order and uniqueness whatever the JSON held; a null
        // document or list counts as empty.
        var manifest = new BundleManifest();
        foreach (var (name, deps) in doc?.Bundles ?? new SortedDictionary<string, string[]>())
            manifest.Add(name, (deps ?? Array.Empty<string>()).Where(d => !string.IsNullOrEmpty(d)));
        return manifest;
    }
}
