using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Game.Debugging;
using Game.Startup;
using Game.Tests.Gameplay.Flow;
using Game.UI;
using ToolPackage.Debugger;

namespace Game.Tests.Debugging;

/// <summary>
/// The whole game headless on a level, with the hidden entry reached through the home settings screen and the
/// console driven through its own buttons and rows.
/// </summary>
internal sealed class ConsoleRig : IDisposable
{
    public const string Password = "open-sesame";

    public ConsoleRig(int level = 3, bool endScreens = false, string? password = Password)
    {
        Flow = new FlowRig(level, endScreens: endScreens);
        Game.Config.RemoteConfigCache.For(Flow.Scene.Runtime).RemoteConfig.debug_config.password = password;
        Flow.UntilReady();
    }

    public FlowRig Flow { get; }
    public EngineRuntime Runtime => Flow.Scene.Runtime;

    public void Frames(int n) => Flow.Scene.Host.RunFrames(n);

    /// <summary>Opens the home settings screen (the screen that carries the hidden entry) and answers its entry.</summary>
    public OpenDebugBg OpenSettingsEntry()
    {
        Assert.NotNull(UIExtension.OpenUIForm(GameCenter.UI!, EnumUIForm.HomeSettingsView, "test", closeLast: false));
        Assert.True(Flow.RunUntil(() => UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.HomeSettingsView) is { Visible: true }, 300));
        var view = UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.HomeSettingsView)!;
        Frames(30);
        return view.GameObject.GetComponentInChildren<OpenDebugBg>(true)!;
    }

    /// <summary>A tap with the pointer on the middle of a rectangle, as the mouse gives it.</summary>
    public void Tap(RectTransform target)
    {
        var world = target.WorldRect;
        var screen = new Vector2(world.X + world.Width / 2, EngineRuntime.LogicalHeight - (world.Y + world.Height / 2));
        var input = Runtime.Input;
        input.SetPointer(screen, false);
        Frames(1);
        input.SetPointer(screen, true);
        Frames(1);
        input.SetPointer(screen, false);
        Frames(1);
    }

    public void TapTimes(OpenDebugBg entry, int times)
    {
        for (var i = 0; i < times; i++) Tap((RectTransform)entry.Transform);
    }

    /// <summary>Types into the password field and ends the edit with Enter.</summary>
    public void Type(OpenDebugBg entry, string text)
    {
        Runtime.Input.TypeText(text);
        Frames(1);
        Runtime.Input.TapKey(Engine.Input.Key.Enter);
        Frames(2);
    }

    public Debugger OpenConsole()
    {
        var entry = OpenSettingsEntry();
        TapTimes(entry, 30);
        Type(entry, Password);
        TapTimes(entry, 5);
        Assert.True(Debugger.IsInstantiated);
        Frames(2);
        return Debugger.Instance!;
    }

    public static T Find<T>(Debugger console, string path) where T : class
        => console.Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " at " + path);

    /// <summary>Switches the console's debug-actions tab on and answers its rows by their labels.</summary>
    public Dictionary<string, Behaviour> ShowActions(Debugger console)
    {
        OpenView(console);
        // Another tab first: the tabs keep one on, and the page builds its rows each time it is shown.
        Find<Toggle>(console, "View/Inner/Tabs/Console").IsOn = true;
        Frames(1);
        Find<Toggle>(console, "View/Inner/Tabs/Custom").IsOn = true;
        Frames(1);
        var custom = console.CustomPanel!.GetComponent<DebuggerCustom>()!;
        var rows = new Dictionary<string, Behaviour>(StringComparer.Ordinal);
        foreach (var row in custom.Content!.Children)
        {
            var go = row.GameObject;
            if (go.IsDestroyed) continue;
            Behaviour item = (Behaviour?)go.GetComponent<DebuggerCustomItem>() ?? (Behaviour?)go.GetComponent<DebuggerOptionalItem>() ?? go.GetComponent<DebuggerShowItem>()!;
            rows[go.Transform.Find("Des")!.GameObject.GetComponent<Label>()!.Text] = item;
        }
        return rows;
    }

    /// <summary>A tap on the console's entry opens its view (a press from code is no tap: the entry opens only for a pointer).</summary>
    public void OpenView(Debugger console)
    {
        if (console.ViewObject!.ActiveSelf) return;
        Tap((RectTransform)console.EntryObject!.Transform);
        Assert.True(console.ViewObject.ActiveSelf);
    }

    /// <summary>Types into a row's input (as its owner would) and presses its button.</summary>
    public void Press(Dictionary<string, Behaviour> rows, string label, string? text = null, int? choice = null)
    {
        switch (rows[label])
        {
            case DebuggerCustomItem item:
                if (choice is { } c) item.Choice!.Value = c;
                if (text != null) item.Input!.Text = text;
                item.Btn!.Press();
                break;
            case DebuggerOptionalItem optional:
                if (choice is { } o) optional.Choice!.Value = o;
                optional.Btn!.Press();
                break;
        }
        Frames(2);
    }

    public void Dispose() => Flow.Dispose();
}
