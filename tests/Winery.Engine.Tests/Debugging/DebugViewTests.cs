/*
 * Checks that ShownWithDebugOverlay keeps its target's active flag in step with
 * DebugView.OverlayVisible, but only while its own object is active.
 */
using Winery.Engine.Core;
using Winery.Engine.Debugging;

namespace Winery.Engine.Tests.Debugging;

public class DebugViewTests
{
    [Fact]
    public void A_developer_object_shows_only_while_the_overlay_is_on_and_stops_listening_when_gone()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var corner = rt.CreateObject("corner");
        var readout = rt.CreateObject("readout", corner.Transform);
        var follower = corner.AddComponent<ShownWithDebugOverlay>();
        follower.target = readout;
        // The target is set after the component was added, so switching off and on lets the
        // follower apply the hidden state to it.
        follower.Enabled = false;
        follower.Enabled = true;
        Assert.False(readout.ActiveSelf);

        var view = rt.DebugView;
        view.OverlayVisible = true;
        Assert.True(readout.ActiveSelf);
        view.OverlayVisible = false;
        Assert.False(readout.ActiveSelf);

        corner.SetActive(false);
        view.OverlayVisible = true;
        Assert.False(readout.ActiveSelf);
    }
}
