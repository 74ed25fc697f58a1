/*
 * Plays through the started game in a GuideRig: wait for home, press buttons by their path, and
 * wait until a popup or a session appears. The tests check that a popup alone starts no level, and
 * that the session carries the player's level number.
 */
using Engine.UI;
using Game.Gameplay;
using Game.Startup;
using Game.Tests.Guide;
using Game.UI;

namespace Game.Tests.UI.Home;

/// <summary>The Play button of the home screen in the started game: the start popup, the level, or the lives popup.</summary>
public sealed class HomePlayTests
{
    /// <summary>Presses the first of the buttons at <paramref name="paths"/> that is shown.</summary>
    internal static void Press(EnumUIForm form, params string[] paths)
    {
        var logic = UIExtension.GetUIForm(GameCenter.UI!, form) ?? throw new InvalidOperationException($"{form} is not open");
        // The order of the paths is the order of preference, and buttons hidden by themselves or
        // by a parent are passed over. A shown object without a Button ends in the same exception
        // as no match.
        var button = paths.Select(p => logic.Transform.Find(p)?.GameObject).FirstOrDefault(g => g is { ActiveInHierarchy: true })?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"{form} shows none of {string.Join(", ", paths)}");
        button.Press();
    }

    private const string PlayButton = "Pages/Content/HomePage/PlayArea/PlayGroup/Play";

    [Fact]
    public void Play_once_the_scope_is_unlocked_opens_the_start_popup_and_its_play_starts_the_level()
    {
        using var rig = new GuideRig(6);
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));

        Press(EnumUIForm.MainView, PlayButton);
        Assert.True(rig.RunUntil(() => rig.IsOpen(EnumUIForm.LevelStartView)));
        Assert.Null(GameController.Instance!.Session);

        Press(EnumUIForm.LevelStartView, "Container/PlaySingle", "Container/Play");
        Assert.True(rig.RunUntil(() => GameController.Instance.Session != null, 1200));
        Assert.Equal(6, GameController.Instance.Session!.LevelNumber);
    }

    [Fact]
    public void Play_without_lives_opens_the_lives_popup_whose_refill_runs_play_again_into_the_level()
    {
        using var rig = new GuideRig(2);
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));
        // No lives sends Play to the lives popup, and the coins are there to pay for the refill.
        rig.Player.Lives.Debug_SetLifeNum(0);
        rig.Player.Wallet.Debug_SetCoinNum(5000);

        Press(EnumUIForm.MainView, PlayButton);
        Assert.True(rig.RunUntil(() => rig.IsOpen(EnumUIForm.MoreLifeView)));
        Assert.Null(GameController.Instance!.Session);

        Press(EnumUIForm.MoreLifeView, "Container/CoinFill");
        // Play is not pressed again, so a session here can only come from the refill carrying on
        // the interrupted play.
        Assert.True(rig.RunUntil(() => GameController.Instance.Session != null, 1200));
        Assert.Equal(2, GameController.Instance.Session!.LevelNumber);
        Assert.True(rig.Player.Lives.Life > 0);
    }
}
