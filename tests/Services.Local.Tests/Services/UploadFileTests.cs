using System.Text;
using Services.Local.Archives;

namespace Services.Local.Tests.Services;

/// <summary>An upload's file appears only whole: a first upload, one sent again, one refused, and two of one name at once.</summary>
public sealed class UploadFileTests
{
    private static Func<Stream, CancellationToken, Task<bool>> Writes(string text, bool keep = true, Func<Task>? midway = null) => async (stream, token) =>
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        await stream.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), token);
        if (midway != null) await midway();
        await stream.WriteAsync(bytes.AsMemory(bytes.Length / 2), token);
        return keep;
    };

    private static Task FlushAlone(FileStream file)
    {
        file.Flush(flushToDisk: true);
        return Task.CompletedTask;
    }

    [Fact]
    public async Task The_file_holds_the_last_kept_upload_whole_and_nothing_else_is_left_in_the_folder()
    {
        var folder = Directory.CreateTempSubdirectory("upload-").FullName;
        using var cleanup = new FolderCleanup(folder);
        var path = Path.Combine(folder, "archive.txt");

        // Refused before any file was there: none is made.
        Assert.False(await UploadFile.WriteAsync(path, Writes("too large", keep: false), FlushAlone, default));
        Assert.Empty(Directory.GetFiles(folder));

        Assert.True(await UploadFile.WriteAsync(path, Writes("first upload"), FlushAlone, default));
        Assert.Equal("first upload", await File.ReadAllTextAsync(path));

        // Sent again: replaced whole; refused again: the kept one stays.
        Assert.True(await UploadFile.WriteAsync(path, Writes("second, longer upload"), FlushAlone, default));
        Assert.Equal("second, longer upload", await File.ReadAllTextAsync(path));
        Assert.False(await UploadFile.WriteAsync(path, Writes("refused", keep: false), FlushAlone, default));
        Assert.Equal("second, longer upload", await File.ReadAllTextAsync(path));
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Fact]
    public async Task Two_uploads_of_one_new_name_at_once_leave_one_of_them_whole()
    {
        var folder = Directory.CreateTempSubdirectory("upload-").FullName;
        using var cleanup = new FolderCleanup(folder);
        var path = Path.Combine(folder, "archive.txt");
        // The first is half written when the second starts, and finishes only after the second has its name.
        var second = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = UploadFile.WriteAsync(path, Writes("the first upload", midway: async () =>
        {
            second.SetResult(await UploadFile.WriteAsync(path, Writes("the second upload"), FlushAlone, default));
        }), FlushAlone, default);
        Assert.True(await first.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.True(await second.Task);
        Assert.Equal("the first upload", await File.ReadAllTextAsync(path));
        Assert.Equal([path], Directory.GetFiles(folder));
    }
}
