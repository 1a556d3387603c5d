using System.Numerics;
using Core.Input;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Engine.Logging;
using Winery.Engine.UI;

namespace Winery.Game.Tests.Input;

/// <summary>
/// A 1280 x 720 screen with a main camera at (0, 10, -10) looking down at the origin, a screen canvas with
/// an event system, the finger reporters (ignoring fingers that start over the UI) and the input
/// service wired to them. Fingers are fed through the runtime's input snapshot, a frame each.
/// </summary>
internal sealed class InputFixture
{
    public const int UiLayer = 5;

    public static readonly Vector3 CameraPosition = new(0f, 10f, -10f);

    public readonly Runtime Runtime;
    public readonly MemoryLogSink LogSink = new();
    public readonly Camera Camera;
    public readonly Canvas Canvas;
    public readonly UiEventSystem EventSystem;
    public readonly RaycastGuiHelper GuiHelper;
    public readonly InputService Service;
    private readonly InputSnapshot snapshot = new();

    public InputFixture(bool ignoreFingersOverUi = true)
    {
        Runtime = new Runtime(new RuntimeOptions { RethrowFailures = true, LogSinks = new ILogSink[] { LogSink } });
        var camObj = Runtime.CreateObject("camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = CameraPosition;
        camObj.Transform.LookAt(Vector3.Zero);
        Camera = camObj.AddComponent<Camera>();

        var canvasObj = Runtime.CreateObject("canvas");
        canvasObj.Layer = UiLayer;
        canvasObj.AddComponent<UiRect>();
        Canvas = canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UiRaycaster>();

        var systemObj = Runtime.CreateObject("ui-events");
        EventSystem = systemObj.AddComponent<UiEventSystem>();
        GuiHelper = new RaycastGuiHelper { currentUiDispatcher = EventSystem };
        systemObj.AddComponent(GuiHelper);

        var inputObj = Runtime.CreateObject("input");
        var down = new FingerDownReporter { ignoreStartedOverGui = ignoreFingersOverUi };
        var up = new FingerUpReporter { ignoreStartedOverGui = ignoreFingersOverUi };
        inputObj.AddComponent(down);
        inputObj.AddComponent(up);
        Service = new InputService { raycastGuiHelper = GuiHelper, fingerDown = down, fingerUp = up };
        inputObj.AddComponent(Service);
    }

    /// <summary>An image at a pixel rect (top-left x, y, width, height) on the canvas.</summary>
    public UiImage AddImage(string name, float x, float y, float w, float h, int layer = UiLayer)
    {
        var obj = Runtime.CreateObject(name, Canvas.Transform);
        obj.Layer = layer;
        var rect = obj.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        rect.anchoredPosition = new Vector2(x, -y);
        rect.sizeDelta = new Vector2(w, h);
        return obj.AddComponent<UiImage>();
    }

    /// <summary>One frame with the mouse (finger 0) at a point, held or not.</summary>
    public void Mouse(Vector2 position, bool held)
    {
        snapshot.ClearTouches();
        snapshot.MousePosition = position;
        snapshot.LeftButton = held;
        Step();
    }

    /// <summary>One frame with these fingers on the screen.</summary>
    public void Touches(params (int id, Vector2 position)[] fingers)
    {
        snapshot.LeftButton = false;
        snapshot.ClearTouches();
        foreach (var (id, position) in fingers) snapshot.AddTouch(id, position);
        Step();
    }

    /// <summary>Down at one point, held a frame, moved to the other, lifted there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Mouse(from, true);
        Mouse(from, true);
        Mouse(to, true);
        Mouse(to, false);
    }

    public void Tap(Vector2 at) => Drag(at, at);

    public void Step()
    {
        Runtime.Input.Submit(snapshot);
        Runtime.Step(1f / 60f);
    }
}
