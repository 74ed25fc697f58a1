using Engine.Diagnostics;

namespace Game.Shop;

/// <summary>Unlimited-life minutes bought in the shop, handed to the timed-tool rules of the gameplay.</summary>
public static class UnlimitedLife
{
    public static void Grant(int minutes, string from)
        => EngineLog.Error($"{minutes} minutes of unlimited lives from '{from}' cannot be granted: the timed tools are not running.");
}
