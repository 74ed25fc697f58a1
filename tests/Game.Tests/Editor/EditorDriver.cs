using System.Numerics;
using Engine.Input;
using Engine.UI;
using Game.Editor.Forms;
using Game.Tests.Startup;

namespace Game.Tests.Editor;

/// <summary>Drives the open editor as a designer does: the real pointer over the table and the form, and the keys.</summary>
internal sealed class EditorDriver(StartupScene scene, EditorView view)
{
    /// <summary>Starts the editor through its chain, as the executable's switch does, and waits for it to open.</summary>
    public static (StartupScene Scene, EditorView View, EditorDriver Drive) Open(Engine.Platform.FakePlatform platform)
    {
        var scene = new StartupScene(platform, new Game.Startup.GameStartOptions { Editor = true });
        Assert.True(scene.RunUntil(() => EditorView.Instance?.EditorTerrain != null, 1200), "the editor did not open");
        var view = EditorView.Instance!;
        var drive = new EditorDriver(scene, view);
        drive.Frames(2);
        return (scene, view, drive);
    }

    private InputState Input => scene.Runtime.Input;

    public Vector2 Screen(Vector3 world) => view.Scene!.Camera.ScreenPoint(world) ?? throw new InvalidOperationException("off screen");

    public void Frames(int n = 1) => scene.Host.RunFrames(n);

    public void MoveTo(Vector3 world, bool held = false)
    {
        Input.SetPointer(Screen(world), held);
        Frames();
    }

    public void Drag(Vector3 from, Vector3 to)
    {
        MoveTo(from);
        MoveTo(from, held: true);
        for (var i = 1; i <= 5; i++) MoveTo(Vector3.Lerp(from, to, i / 5f), held: true);
        MoveTo(to);
    }

    public void Click(Vector3 at)
    {
        MoveTo(at);
        MoveTo(at, held: true);
        MoveTo(at);
    }

    public void Key(Key key, Key? modifier = null)
    {
        if (modifier is { } m) Input.PressKey(m);
        Input.TapKey(key);
        Frames();
        if (modifier is { } n) Input.ReleaseKey(n);
        Frames();
    }

    /// <summary>A click of the real pointer on a control of the form (the centre of its rectangle).</summary>
    public void ClickUi(Engine.Scene.Component control)
    {
        // A panel just shown is laid out in its first frame.
        Frames();
        var r = ((RectTransform)control.Transform).WorldRect;
        var at = new Vector2(r.Center.X, Engine.Scene.EngineRuntime.LogicalHeight - r.Center.Y);
        Input.SetPointer(at, false);
        Frames();
        Input.SetPointer(at, true);
        Frames();
        Input.SetPointer(at, false);
        Frames();
    }

    public T Form<T>() where T : Engine.Scene.Component => scene.Runtime.FindObjectsOfType<T>().Single();

    public void Press<T>(string path) where T : Engine.Scene.Component
        => Form<T>().Transform.Find(path)!.GameObject.GetComponent<Button>()!.Press();
    /// <summary>Clicks a field, types the text over what it holds and presses Enter, as the designer does.</summary>
    public void Type(InputField field, string text)
    {
        ClickUi(field);
        // One key a frame, as a designer holding Backspace deletes.
        while (field.Text.Length > 0)
        {
            Input.TapKey(Engine.Input.Key.Backspace);
            Frames();
        }
        if (text.Length > 0) Input.TypeText(text);
        Frames();
        Input.TapKey(Engine.Input.Key.Enter);
        Frames();
    }

    /// <summary>Opens a dropdown with a click and clicks its option.</summary>
    public void Choose(Dropdown dropdown, string option)
    {
        ClickUi(dropdown);
        ClickUi(dropdown.Items[dropdown.Options.IndexOf(option)]);
    }
}
