using System.Numerics;
using Engine.Hosting;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless runtime with the UI installed, a root canvas, and pointer helpers in screen pixels (y down).</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = HeadlessHost.CreateWithFakeClock();
    public readonly UiScreen Ui;
    public readonly Canvas Canvas;
    public readonly RecordingUiRenderer Renderer = new();

    public UiFixture()
    {
        Ui = UiScreen.Install(Host.Runtime, Renderer, new FontLibrary(new FontSettings { Sans = "", SansBold = "", Cjk = "" }));
        Canvas = UiObjects.CreateCanvas(Host.Runtime, "Canvas");
        Host.RunFrames(1);
    }

    public Engine.Scene.EngineRuntime Runtime => Host.Runtime;

    /// <summary>A rectangle under a parent, placed by its centre in screen pixels (y down) when the parent is the canvas.</summary>
    public RectTransform Rect(string name, Vector2 screenCenter, Vector2 size, Engine.Scene.Transform? parent = null)
    {
        var rt = UiObjects.Create(parent ?? Canvas.Transform, name);
        var world = UiDrawContext.ScreenToWorld(screenCenter);
        rt.Place(world - new Vector2(540, 960), size);
        return rt;
    }

    public T Add<T>(RectTransform rt, T component) where T : Engine.Scene.Component => rt.GameObject.AddComponent(component);

    public void Move(Vector2 screen, bool held)
    {
        Runtime.Input.SetPointer(screen, held);
        Host.RunFrames(1);
    }

    public void Click(Vector2 screen)
    {
        Move(screen, false);
        Move(screen, true);
        Move(screen, false);
    }

    /// <summary>Press, move in steps, release; one frame per step.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Move(from, false);
        Move(from, true);
        for (var i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps), true);
        if (release) Move(to, false);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it receives into a journal.</summary>
internal sealed class EventProbe : Engine.Scene.Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal = new();
    public void OnPointerDown(PointerEventData e) => Journal.Add("down");
    public void OnPointerUp(PointerEventData e) => Journal.Add("up");
    public void OnPointerClick(PointerEventData e) => Journal.Add("click");
    public void OnPointerEnter(PointerEventData e) => Journal.Add("enter");
    public void OnPointerExit(PointerEventData e) => Journal.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Journal.Add("begin");
    public void OnDrag(PointerEventData e) => Journal.Add("drag");
    public void OnEndDrag(PointerEventData e) => Journal.Add("end");
}
