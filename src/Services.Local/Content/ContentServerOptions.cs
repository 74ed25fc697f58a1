namespace Services.Local.Content;

/// <summary>Misbehaviours the content server can put on, so download code is tested against them.</summary>
public enum ContentServerFault
{
    None,

    /// <summary>Sends half of each body, then drops the connection.</summary>
    DropHalfway,

    /// <summary>Answers every GET with the whole file (200), whatever Range asks for.</summary>
    IgnoreRange,
}

public sealed class ContentServerOptions
{
    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }

    /// <summary>Path under which the version folders are served, e.g. "/bundles"; empty serves them at the root.</summary>
    public string PathBase { get; init; } = "/bundles";

    public ContentServerFault Fault { get; init; } = ContentServerFault.None;

    /// <summary>How long a dropping server waits after the half body before it drops the connection.</summary>
    public TimeSpan DropDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Receives one line per request.</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>One answered request, as the tests of a download client want to see it.</summary>
public sealed record ContentRequest(string Method, string Target, string? Range, int Status);
