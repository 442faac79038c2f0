/*
 * Starts a full host on the demo scene and taps its buttons at their screen positions, checking
 * that ScreenSwitcher goes to the second screen and back.
 */
using System.Numerics;
using Gatehold.Platform;
using Gatehold.Platform.Ui;

namespace Gatehold.Tests.Platform;

public sealed class PlaceholderSceneTests
{
    [Fact]
    public void Loading_scene_brings_up_the_demo_scene_and_its_button_switches_screens()
    {
        using var host = GameHost.Start(new HostOptions { Scenes = GameScenes.Catalog(), Scene = "PlatformDemo" });
        Assert.Equal("PlatformDemo", host.Scene.Name);

        var switcher = host.Scene.FindFirst<ScreenSwitcher>()!;
        Assert.Equal(0, switcher.CurrentIndex);

        var next = host.Scene.Find("NextButton")!.GetComponent<UiRect>()!;
        host.Tap(host.ScreenPointOf(next));
        Assert.Equal(1, switcher.CurrentIndex);
        // Find also returns hidden objects, so the old screen can be looked up and asked whether
        // it is off.
        Assert.False(host.Scene.Find("Screen0")!.ActiveSelf);

        var back = host.Scene.Find("BackButton")!.GetComponent<UiRect>()!;
        host.Tap(host.ScreenPointOf(back));
        Assert.Equal(0, switcher.CurrentIndex);
        // Read last so that the count covers loading and both taps.
        Assert.Equal(0, host.Exceptions);
    }
}
