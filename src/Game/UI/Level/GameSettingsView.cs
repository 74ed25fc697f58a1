/*
 * Offers two ways out of a paused level and hands the choice to GameController. Continue and Close
 * share one handler, which closes the form and resumes the game; Quit closes it and calls
 * QuitLevel with QuitFrom as the source. Titles are looked up on each opening, so a language
 * changed between two openings shows on the next one.
 */
using Engine.UI;
using Game.Gameplay;
using Game.UI.Base;
using ToolPackage.Localization;

namespace Game.UI.Level;

/// <summary>
/// The in-level settings (form 1003) in their first form: the paused level can be continued or given up.
/// Opened by the heads-up display's pause button while game time stands still.
/// </summary>
public sealed class GameSettingsView : GuiFormPopUp
{
    public const string TitleKey = "GameSettings_Title";
    public const string ContinueKey = "GameSettings_Continue";
    public const string QuitKey = "GameSettings_Quit";
    public const string QuitFrom = "game_setting";

    private Button _btnContinue = null!;
    private Button _btnClose = null!;
    private Button _btnQuit = null!;

    public Button ContinueButton => _btnContinue;
    public Button QuitButton => _btnQuit;

    protected override void OnInit(object? userData)
    {
        _btnContinue = Bind<Button>("Container/Continue");
        _btnClose = Bind<Button>("Container/Close");
        _btnQuit = Bind<Button>("Container/Quit");
        // AddButtonListener reads the three fields without a null check, so they are bound before
        // the base init gets control.
        base.OnInit(userData);
    }

    protected override void AddButtonListener()
    {
        _btnContinue.Clicked += Continue;
        _btnClose.Clicked += Continue;
        _btnQuit.Clicked += Quit;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Bind<Label>("Container/Title").Text = LocalizedTextResolver.Lookup(Runtime, TitleKey);
        Bind<Label>("Container/Continue/Text").Text = LocalizedTextResolver.Lookup(Runtime, ContinueKey);
        Bind<Label>("Container/Quit/Text").Text = LocalizedTextResolver.Lookup(Runtime, QuitKey);
    }

    private void Continue()
    {
        Close();
        // Without a controller instance the form still closes, and nothing is resumed.
        GameController.Instance?.ResumeGame();
    }

    private void Quit()
    {
        Close();
        GameController.Instance?.QuitLevel(QuitFrom);
    }
}
