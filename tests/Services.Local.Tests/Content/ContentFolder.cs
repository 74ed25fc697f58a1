/*
 * Builds a throwaway folder tree on disk for the content server tests. The constructor writes all
 * the files at once and Dispose deletes the whole tree, so an instance has to outlive the servers
 * started on its Root.
 */
using System.Security.Cryptography;

namespace Services.Local.Tests.Content;

/// <summary>A served folder with one version, its list and a bundle, and a secret file beside the folder.</summary>
public sealed class ContentFolder : IDisposable
{
    public const string Version = "1.0.3";
    public const string SecretText = "outside the served folder";

    public ContentFolder()
    {
        Parent = Directory.CreateTempSubdirectory("content-server").FullName;
        Root = Path.Combine(Parent, "served");
        var versionFolder = Path.Combine(Root, Version);
        Directory.CreateDirectory(versionFolder);

        Bundle = new byte[10_000];
        // The fixed seed keeps the bytes, and with them the MD5 in the bundle's name, the same
        // from run to run.
        new Random(7).NextBytes(Bundle);
        BundleName = "level_" + Convert.ToHexStringLower(MD5.HashData(Bundle));
        File.WriteAllBytes(Path.Combine(versionFolder, BundleName), Bundle);
        VersionList = "{\"AssetBundleBuildRecords\":[]}";
        File.WriteAllText(Path.Combine(versionFolder, "AssetBundleBuildInfo.json"), VersionList);
        File.WriteAllText(Path.Combine(versionFolder, "notes.txt"), "not a bundle");
        File.WriteAllText(Path.Combine(Parent, "secret.txt"), SecretText);
    }

    public string Parent { get; }
    public string Root { get; }
    public byte[] Bundle { get; }
    public string BundleName { get; }
    public string VersionList { get; }

    /// <summary>
    /// Deletes from Parent rather than Root, so the secret file goes too.
    /// </summary>
    public void Dispose() => Directory.Delete(Parent, true);
}
