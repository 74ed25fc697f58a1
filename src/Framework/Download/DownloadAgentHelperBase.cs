/*
 * Joins the scene's Behaviour base to the download module's helper contract, so one object can be
 * both a component and an agent's transport. The members are all abstract, leaving the transfer
 * itself to the subclass.
 */
using Framework.Download;

namespace FrameworkRuntime;

/// <summary>A download agent helper that lives on a scene object under the download component.</summary>
public abstract class DownloadAgentHelperBase : Behaviour, IDownloadAgentHelper
{
    public abstract event EventHandler<DownloadAgentHelperUpdateBytesEventArgs>? DownloadAgentHelperUpdateBytes;
    public abstract event EventHandler<DownloadAgentHelperUpdateLengthEventArgs>? DownloadAgentHelperUpdateLength;
    public abstract event EventHandler<DownloadAgentHelperCompleteEventArgs>? DownloadAgentHelperComplete;
    public abstract event EventHandler<DownloadAgentHelperErrorEventArgs>? DownloadAgentHelperError;
    public abstract event EventHandler<DownloadAgentHelperRestartEventArgs>? DownloadAgentHelperRestart;

    /// <summary>
    /// Returns nothing, so bytes, completion and errors reach the listener through the events
    /// above; the overloads below add a start position and an end position.
    /// </summary>
    public abstract void Download(string downloadUri, object? userData);
    public abstract void Download(string downloadUri, long fromPosition, object? userData);
    public abstract void Download(string downloadUri, long fromPosition, long toPosition, object? userData);
    public abstract void Poll();
    public abstract void Reset();
}
