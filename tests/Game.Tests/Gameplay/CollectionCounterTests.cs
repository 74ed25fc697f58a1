using Engine.UI;
using Game.Events;
using Game.Gameplay;
using Game.Gameplay.Entities;
using Game.Startup;
using Game.Tests.Startup;

namespace Game.Tests.Gameplay;

/// <summary>The heads-up counters of swallowed coins and collectibles, on the shipped content.</summary>
public sealed class CollectionCounterTests : IDisposable
{
    private readonly Engine.Platform.FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    // A counter without its picture drew a blank white square where the coin or the duck belongs.
    [Theory]
    [InlineData(EnumEntity.Coin, ProductType.Coin)]
    [InlineData(EnumEntity.Duck, ProductType.ProgressBarCollection)]
    public void A_swallowed_special_gets_a_counter_showing_its_own_picture(EnumEntity row, ProductType type)
    {
        using var run = new StartupScene(m_Platform, new GameStartOptions { Level = 6 });
        Assert.True(run.RunUntil(() => GameController.Instance?.GameStatus == GameStatus.ReadyToStart, 2400));
        var typeId = (int)row + EntityExtension.SpecialTypeOffset;
        GameCenter.Event!.FireNow(this, ProductEatenEventArgs.Create(typeId, 0, type, false, 1));
        var counter = GameController.Instance!.GameView!.Collections[typeId];
        var icon = counter.Transform.Find("Icon")!.GameObject.GetComponent<Image>();
        Assert.NotNull(icon?.Sprite);
        Assert.Equal($"Product_{typeId}", icon!.Sprite!.Name);
    }
}
