/*
 * Joins a type and a name into a value that can serve as a dictionary key, with equality, hash
 * code and operators agreeing on both parts.
 */
namespace Framework;

/// <summary>A type and an optional name: the key of named things per owner type (state machines, pools).</summary>
public readonly struct TypeNamePair : IEquatable<TypeNamePair>
{
    private readonly Type m_Type;
    private readonly string m_Name;

    public TypeNamePair(Type type, string? name = null)
    {
        m_Type = type ?? throw new FrameworkException("Type is invalid.");
        // Null becomes the empty string, so a pair made without a name equals one made with an
        // empty name.
        m_Name = name ?? string.Empty;
    }

    public Type Type => m_Type;
    public string Name => m_Name;

    public override string ToString()
    {
        if (m_Type == null) throw new FrameworkException("Type is invalid.");
        var typeName = m_Type.FullName ?? m_Type.Name;
        return string.IsNullOrEmpty(m_Name) ? typeName : $"{typeName}.{m_Name}";
    }

    /// <summary>
    /// A default value skips the constructor and has null fields; the fallbacks let it be hashed,
    /// in step with Equals.
    /// </summary>
    public override int GetHashCode() => (m_Type?.GetHashCode() ?? 0) ^ (m_Name ?? string.Empty).GetHashCode();
    public override bool Equals(object? obj) => obj is TypeNamePair other && Equals(other);
    public bool Equals(TypeNamePair other) => m_Type == other.m_Type && (m_Name ?? string.Empty) == (other.m_Name ?? string.Empty);
    public static bool operator ==(TypeNamePair a, TypeNamePair b) => a.Equals(b);
    public static bool operator !=(TypeNamePair a, TypeNamePair b) => !a.Equals(b);
}
