namespace Framework.Download;

/// <summary>Performs one transfer at a time for a download agent and reports it through its events.</summary>
public interface IDownloadAgentHelper
{
    event EventHandler<DownloadAgentHelperUpdateBytesEventArgs>? DownloadAgentHelperUpdateBytes;
    event EventHandler<DownloadAgentHelperUpdateLengthEventArgs>? DownloadAgentHelperUpdateLength;
    event EventHandler<DownloadAgentHelperCompleteEventArgs>? DownloadAgentHelperComplete;
    event EventHandler<DownloadAgentHelperErrorEventArgs>? DownloadAgentHelperError;
    event EventHandler<DownloadAgentHelperRestartEventArgs>? DownloadAgentHelperRestart;

    void Download(string downloadUri, object? userData);
    void Download(string downloadUri, long fromPosition, object? userData);
    void Download(string downloadUri, long fromPosition, long toPosition, object? userData);

    /// <summary>
    /// Raises, on the calling (main) thread, the events for whatever arrived since the last call. The agent calls it
    /// once per frame from the module update, before it counts the frame as silence.
    /// </summary>
    void Poll();

    void Reset();
}
