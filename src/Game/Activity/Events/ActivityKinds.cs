using Game.Activity.DailyBundle;
namespace Game.Activity.Events;

/// <summary>
/// The event classes that can open, by type: the only way a type named by the server or the configuration becomes
/// an object. A type without an entry (None, StarChest) never opens. A new kind of event adds one line to
/// <see cref="RegisterBuiltIn"/>.
/// </summary>
public sealed class ActivityKinds
{
    private readonly Dictionary<TypeOfActivity, Func<TypeOfActivity, ActivityBase>> m_Kinds = new();

    public ActivityKinds() => RegisterBuiltIn();

    private void RegisterBuiltIn()
    {
        Register(TypeOfActivity.DailyBundle, t => new DailyBundleActivity(t));
        Register(TypeOfActivity.ProgressBar, t => new ProgressBar.ProgressBarActivity(t));
    }

    /// <summary>Adds or replaces the class of a type (tests give their own).</summary>
    public void Register(TypeOfActivity type, Func<TypeOfActivity, ActivityBase> create) => m_Kinds[type] = create;

    public bool Has(TypeOfActivity type) => m_Kinds.ContainsKey(type);

    public ActivityBase? Create(TypeOfActivity type) => m_Kinds.TryGetValue(type, out var create) ? create(type) : null;
}
