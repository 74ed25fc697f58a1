namespace Framework.Event;

/// <summary>Base of every framework event; pooled, so <see cref="Clear"/> resets it on release.</summary>
public abstract class FrameworkEventArgs : EventArgs, IReference
{
    public abstract void Clear();
}

/// <summary>An event with an id that handlers subscribe to.</summary>
public abstract class BaseEventArgs : FrameworkEventArgs
{
    public abstract int Id { get; }
}

/// <summary>Base of every event passed through the event component.</summary>
public abstract class GameEventArgs : BaseEventArgs
{
}

[Flags]
public enum EventPoolMode : byte
{
    Default = 0,
    AllowNoHandler = 1,
    AllowMultiHandler = 2,
    AllowDuplicateHandler = 4,
}
