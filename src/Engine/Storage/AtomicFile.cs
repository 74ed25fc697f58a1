using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Engine.Storage;

public enum StoredCopy
{
    /// <summary>Nothing was stored yet (or nothing readable was left).</summary>
    None,
    Primary,
    Backup,
}

/// <summary>What a read found: the payload, which copy it came from, and the error when a copy was unreadable.</summary>
public readonly record struct StoredRead(byte[] Data, StoredCopy Source, string? Error)
{
    public bool HasError => Error != null;
}

/// <summary>
/// Writes files so that a crash at any moment leaves a readable copy. A write goes to a temporary file in the same
/// folder, is flushed to disk and then renamed over the target; the previous good generation is kept as
/// "name.bak". Reading falls back from the file to its backup, then to empty. A framed file carries a small header
/// (magic, payload length, SHA-256 of the payload), so a truncated or damaged file is recognised; an unframed one
/// holds the payload exactly, for formats that must stay as they are, and only the caller's check can tell it is
/// damaged.
/// </summary>
public sealed class AtomicFile
{
    private readonly bool m_Framed;

    public AtomicFile() : this(framed: true) { }

    private AtomicFile(bool framed) => m_Framed = framed;

    /// <summary>A writer that stores payloads exactly as given: no header, no checksum.</summary>
    public static AtomicFile Unframed() => new(framed: false);

    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    private static ReadOnlySpan<byte> Magic => "AFW1"u8;
    private const int HeaderSize = 4 + 8 + 32;

    /// <summary>
    /// Runs after a temporary file is on disk and before it is renamed over its target: the moment a crash would
    /// leave both files behind, where crash tests stop a write.
    /// </summary>
    public Action<string>? BeforeRename { get; set; }

    public static string BackupPath(string path) => path + BackupSuffix;
    public static string TempPath(string path) => path + TempSuffix;

    /// <summary>
    /// Replaces the file's content, keeping the current content as the backup when it is sound and the caller's
    /// check (if any) accepts it: a damaged file must never push a good backup out. Throws on storage errors; the
    /// previous content stays readable.
    /// </summary>
    /// <remarks>
    /// A payload equal to the sound content already stored is not written again: the disk holds it as it is. The
    /// backup is the current file itself, linked under the backup's name where the file system allows: its bytes
    /// reached the disk when that file was written, so only the new file waits for the disk.
    /// </remarks>
    public void Write(string path, ReadOnlySpan<byte> payload, Func<byte[], bool>? accept = null)
    {
        CreateFolderOf(path);
        if (File.Exists(path) && Load(path, accept, out _) is { } current)
        {
            if (payload.SequenceEqual(current)) return;
            KeepAsBackup(path);
        }
        WriteThenRename(path, m_Framed ? Frame(payload) : payload.ToArray());
    }

    // The sound current file becomes the backup. A file system without links gets a copy, written like any file.
    private void KeepAsBackup(string path)
    {
        var backup = BackupPath(path);
        var temp = TempPath(backup);
        if (HardLinks.TryLink(path, temp))
        {
            BeforeRename?.Invoke(backup);
            File.Move(temp, backup, overwrite: true);
            return;
        }
        WriteThenRename(backup, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Replaces the file's content with exactly <paramref name="bytes"/> and keeps no backup: for outputs that are
    /// rebuilt from their sources, where only a half-written file must never be seen.
    /// </summary>
    public void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        CreateFolderOf(path);
        WriteThenRename(path, bytes);
    }

    /// <summary>
    /// The streaming form of <see cref="Replace"/>: <paramref name="write"/> fills the temporary file (a large or
    /// arriving body that should not be held in memory) and answers whether to keep it. Only a kept, fully written
    /// file is flushed and renamed over the target; an abandoned or failed one is removed and the target stays as it
    /// was. Returns whether the target was replaced. <paramref name="flushToDisk"/> replaces the file's own flush to
    /// the disk (a caller that flushes many files at once); it must not return before the file's data is on disk.
    /// </summary>
    public async Task<bool> ReplaceAsync(string path, Func<Stream, CancellationToken, Task<bool>> write, CancellationToken cancellation = default,
        Func<FileStream, Task>? flushToDisk = null)
    {
        CreateFolderOf(path);
        var temp = TempPath(path);
        var renamed = false;
        try
        {
            await using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 8192, useAsync: true))
            {
                if (!await write(stream, cancellation).ConfigureAwait(false)) return false;
                await stream.FlushAsync(cancellation).ConfigureAwait(false);
                if (flushToDisk == null) stream.Flush(flushToDisk: true);
                else await flushToDisk(stream).ConfigureAwait(false);
            }
            BeforeRename?.Invoke(path);
            File.Move(temp, path, overwrite: true);
            renamed = true;
            return true;
        }
        finally
        {
            if (!renamed) TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The unfinished {path} can not be removed: {e.Message}");
        }
    }

    private static void CreateFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Reads the payload. A missing, truncated or damaged file (or one the caller's check refuses) falls back to
    /// the backup, then to empty; every fallback is logged as an error.
    /// </summary>
    public StoredRead Read(string path, Func<byte[], bool>? accept = null)
    {
        var primary = Load(path, accept, out var primaryProblem);
        if (primary != null) return new StoredRead(primary, StoredCopy.Primary, null);

        var backupPath = BackupPath(path);
        var backup = Load(backupPath, accept, out var backupProblem);
        if (backup != null)
        {
            var error = $"{path} {primaryProblem ?? "is missing"}; using its backup.";
            EngineLog.Error(error);
            return new StoredRead(backup, StoredCopy.Backup, error);
        }

        if (primaryProblem == null && backupProblem == null)
            return new StoredRead(Array.Empty<byte>(), StoredCopy.None, null); // never written: a fresh start

        var lost = $"{path} {primaryProblem ?? "is missing"} and its backup {backupProblem ?? "is missing"}; starting empty.";
        EngineLog.Error(lost);
        return new StoredRead(Array.Empty<byte>(), StoredCopy.None, lost);
    }

    /// <summary>True when the file or its backup exists (sound or not).</summary>
    public static bool Exists(string path) => File.Exists(path) || File.Exists(BackupPath(path));

    /// <summary>Removes the file, its backup and any temporary file left by an interrupted write.</summary>
    public static void Delete(string path)
    {
        File.Delete(path);
        File.Delete(BackupPath(path));
        File.Delete(TempPath(path));
        File.Delete(TempPath(BackupPath(path)));
    }

    /// <returns>The payload, or null with the problem (null problem: the file does not exist).</returns>
    private byte[]? Load(string path, Func<byte[], bool>? accept, out string? problem)
    {
        if (!ReadIfSound(path, out problem, out var data)) return null;
        bool accepted;
        try
        {
            accepted = accept == null || accept(data!);
        }
        catch (Exception e)
        {
            accepted = false;
            EngineLog.Debug($"Content check of {path} threw {e.GetType().Name}: {e.Message}");
        }
        if (accepted) return data!;
        problem = "holds content that cannot be read";
        return null;
    }

    /// <returns>True with the payload when the file is sound, else false with the problem (null: no file).</returns>
    private bool ReadIfSound(string path, out string? problem, out byte[]? payload)
    {
        payload = null;
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return false;
        }
        if (!m_Framed)
        {
            payload = bytes;
            return true;
        }
        if (bytes.Length < HeaderSize || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            problem = "is not a stored file (bad header)";
            return false;
        }
        var length = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(4, 8));
        if (length != bytes.Length - HeaderSize)
        {
            problem = length > bytes.Length - HeaderSize ? "is truncated" : "has a wrong length";
            return false;
        }
        var body = bytes.AsSpan(HeaderSize);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(bytes.AsSpan(12, 32)))
        {
            problem = "is corrupt (checksum mismatch)";
            return false;
        }
        payload = body.ToArray();
        return true;
    }

    private static byte[] Frame(ReadOnlySpan<byte> payload)
    {
        var bytes = new byte[HeaderSize + payload.Length];
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(4, 8), payload.Length);
        SHA256.HashData(payload, bytes.AsSpan(12, 32));
        payload.CopyTo(bytes.AsSpan(HeaderSize));
        return bytes;
    }

    private void WriteThenRename(string target, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPath(target);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(target);
        File.Move(temp, target, overwrite: true);
    }
}
