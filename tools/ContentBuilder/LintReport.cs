namespace ContentBuilder;

/// <summary>One content problem at a place in a source file (1-based line and column; 0 when the whole file is meant).</summary>
public sealed record LintError(string File, int Line, int Column, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}({Line},{Column}): error: {Message}" : $"{File}: error: {Message}";
}

/// <summary>Collects lint errors; the build writes nothing when any exists.</summary>
public sealed class LintReport
{
    private readonly List<LintError> m_Errors = new();

    public IReadOnlyList<LintError> Errors => m_Errors;
    public bool HasErrors => m_Errors.Count > 0;

    public void Add(string file, int line, int column, string message) => m_Errors.Add(new LintError(file, line, column, message));
    public void Add(string file, string message) => m_Errors.Add(new LintError(file, 0, 0, message));

    public override string ToString() => string.Join("\n", m_Errors);
}
