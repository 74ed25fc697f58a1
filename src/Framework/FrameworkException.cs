namespace Framework;

/// <summary>Misuse of the framework: wrong arguments, a missing module, a broken invariant.</summary>
public class FrameworkException : Exception
{
    public FrameworkException() { }
    public FrameworkException(string message) : base(message) { }
    public FrameworkException(string message, Exception innerException) : base(message, innerException) { }
}

/// <summary>An argument-less callback.</summary>
public delegate void FrameworkAction();
