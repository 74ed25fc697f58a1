namespace FrameworkRuntime;

public enum ReferenceStrictCheckType : byte
{
    AlwaysEnable = 0,
    OnlyEnableWhenDevelopment = 1,
    OnlyEnableInEditor = 2,
    AlwaysDisable = 3,
}

/// <summary>Sets the reference pool's strict check from its scene setting when it starts.</summary>
public sealed class ReferencePoolComponent : FrameworkComponent
{
    public ReferenceStrictCheckType StrictCheckType { get; init; } = ReferenceStrictCheckType.AlwaysEnable;

    public bool EnableStrictCheck
    {
        get => ReferencePool.EnableStrictCheck;
        set => ReferencePool.EnableStrictCheck = value;
    }

    protected override void Start()
    {
        var development = Runtime.Services.TryGet<Engine.Platform.IPlatform>()?.IsDevelopmentBuild ?? false;
        EnableStrictCheck = StrictCheckType switch
        {
            ReferenceStrictCheckType.AlwaysEnable => true,
            ReferenceStrictCheckType.OnlyEnableWhenDevelopment => development,
            // There is no authoring editor in this build.
            ReferenceStrictCheckType.OnlyEnableInEditor => false,
            _ => false,
        };
    }
}
