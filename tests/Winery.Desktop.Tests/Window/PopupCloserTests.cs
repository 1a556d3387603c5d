using Winery.Desktop.Window;
using Winery.Engine;

namespace Winery.Desktop.Tests.Window;

public sealed class PopupCloserTests
{
    private static (UiButton Button, List<string> Clicks) AddButton(Runtime rt, string canvasName, int order, string buttonName, List<string> clicks, bool active = true)
    {
        var canvasObject = rt.CreateObject(canvasName);
        canvasObject.AddComponent<Canvas>().sortingOrder = order;
        var buttonObject = rt.CreateObject(buttonName, canvasObject.Transform);
        var button = buttonObject.AddComponent<UiButton>();
        button.AddListener(() => clicks.Add($"{canvasName}/{buttonName}"));
        buttonObject.SetActive(active);
        return (button, clicks);
    }

    [Fact]
    public void Esc_clicks_the_close_button_of_the_topmost_open_popup_only()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var clicks = new List<string>();
        AddButton(rt, "Popup", 1, "Close", clicks);
        AddButton(rt, "Dialog", 5, "CloseButton", clicks);
        AddButton(rt, "Hidden", 9, "Close", clicks, active: false);
        AddButton(rt, "Bar", 9, "Upgrade", clicks);
        rt.Run(1);

        Assert.True(new PopupCloser().CloseTop(rt));
        Assert.Equal(new[] { "Dialog/CloseButton" }, clicks);
    }

    [Fact]
    public void Esc_with_no_popup_open_does_nothing()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var clicks = new List<string>();
        AddButton(rt, "Bar", 0, "Upgrade", clicks);
        AddButton(rt, "Popup", 1, "Close", clicks, active: false);
        rt.Run(1);

        Assert.False(new PopupCloser().CloseTop(rt));
        Assert.Empty(clicks);
    }
}
