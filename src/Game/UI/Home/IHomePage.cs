using Game.UI;

namespace Game.UI.Home;

/// <summary>
/// A page of the home screen that is not a screen of its own (the shop page): the home screen hands it its
/// initialisation, each opening and each closing.
/// </summary>
public interface IHomePage
{
    void OnInit(object? userData);
    void OnOpen(OpenUIFormData? data);
    void OnClose(bool isShutdown, object? userData);
}
