using Engine.Rendering;
using Game.Gameplay.Entities;
using Game.Gameplay.Products;

namespace Game.Gameplay.Specials;

/// <summary>
/// The win-streak chest of a level start: it rises over the start, shakes once per streak level, and throws as
/// many free Lightning and SandGlass boosters (entities 103 and 104) onto the table, which the hole swallows for
/// their effect. Every wait runs on game time and stops with the level.
/// </summary>
public static class StreakChest
{
    public const string ModelName = "StreakChest";
    public const float LaunchSeconds = 0.9166667f;
    public const float LifeSeconds = 2f;
    public static readonly Vector3 ChestOffset = new(0, 7, -8);

    /// <summary>Our booster models are authored at the size a hole of the first level swallows.</summary>
    public const float BoosterScale = 1f;

    // Not a product id nor a special's type id: the chest's look is cached under it.
    private const int LookId = -EntityExtension.SpecialTypeOffset;

    /// <summary>The chest of the player's streak (capped at 3); returns the chest object, or null without a level.</summary>
    public static GameObject? Play(LevelSession session, int winStreak, Vector3 startPos, Vector3 boosterSpawn)
    {
        GameCenter.Sound?.PlaySound(EnumSound.WinStreak);
        var level = Math.Clamp(winStreak, 0, 3);
        var chest = Create(session.Runtime, startPos + ChestOffset);
        if (chest != null) Animate(chest, level);
        session.DelayAction(LaunchSeconds, () => Launch(level, boosterSpawn));
        session.DelayAction(LifeSeconds, () =>
        {
            if (chest.IsAlive()) EngineObject.Destroy(chest!);
        });
        return chest;
    }

    private static GameObject? Create(EngineRuntime runtime, Vector3 position)
    {
        var model = LevelResources.ReadModel("SpecialProduct", ModelName);
        if (model == null)
        {
            Log.Warning("The win-streak chest has no model; its boosters come without it.");
            return null;
        }
        var look = ProductLooks.Current.Get(LookId, model, Vector3.One);
        var chest = new GameObject(runtime, ModelName);
        chest.Transform.Position = position;
        chest.Transform.LocalScale = Vector3.Zero;
        var renderer = chest.AddComponent<MeshRenderer>();
        renderer.Mesh = look.Mesh;
        renderer.Material = look.Material;
        return chest;
    }

    // Pops up, then one shake per streak level before the lid would open at the launch moment.
    private static void Animate(GameObject chest, int level)
    {
        var t = chest.Transform;
        var tweens = TweenManager.For(chest.Runtime);
        var seq = tweens.Sequence();
        seq.Append(t.TweenScale(2.2f, 0.3f).WithEase(Ease.OutBack));
        var shake = (LaunchSeconds - 0.3f) / Math.Max(1, level) / 2f;
        for (var i = 0; i < Math.Max(1, level); i++)
        {
            seq.Append(t.TweenScale(new Vector3(2.5f, 1.9f, 2.5f), shake).WithEase(Ease.InOutSine));
            seq.Append(t.TweenScale(2.2f, shake).WithEase(Ease.InOutSine));
        }
        seq.Append(t.TweenScale(0f, 0.3f).SetDelay(LifeSeconds - LaunchSeconds - 0.5f).WithEase(Ease.InBack));
    }

    /// <summary>Shows the boosters, Lightning and SandGlass by turns, then throws every Lightning and then every SandGlass.</summary>
    private static void Launch(int level, Vector3 spawn)
    {
        var entities = GameCenter.Entity;
        if (entities == null) return;
        var lightning = new List<int>();
        var sandGlass = new List<int>();
        for (var i = 0; i < level; i++)
        {
            lightning.Add(entities.ShowSpecialProduct(EnumEntity.Lightning, ProductType.Lightning, spawn, Vector3.Zero, BoosterScale));
            sandGlass.Add(entities.ShowSpecialProduct(EnumEntity.Sandglass, ProductType.SandGlass, spawn, Vector3.Zero, BoosterScale));
        }
        Throw(lightning);
        Throw(sandGlass);
    }

    private static void Throw(List<int> serialIds)
    {
        var entities = GameCenter.Entity!;
        for (var index = 0; index < serialIds.Count; index++)
        {
            if (!entities.HasEntity(serialIds[index])) continue;
            entities.AttachEntity(serialIds[index], (int)EnumEntity.Desktop);
            entities.GetGameEntity<Product>(serialIds[index])?.PlayBoosterAnim(index);
        }
    }
}
