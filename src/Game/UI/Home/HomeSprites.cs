using Engine.Templates;
using Engine.UI;
using Game.Startup;

namespace Game.UI.Home;

/// <summary>Sprites of the home screens by folder and name, from the game's atlases.</summary>
public static class HomeSprites
{
    public static Sprite? Get(string folder, string name)
        => Engine.Scene.EngineRuntime.Current?.Services.TryGet<TemplateInstantiator>()?.Sprites($"{folder}/{name}");
}
