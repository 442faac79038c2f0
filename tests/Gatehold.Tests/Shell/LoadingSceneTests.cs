/*
 * Starts the host directly on the loading scene and checks that it acts as a plain splash, with
 * its title shown and its bar filling but no other scene loaded.
 */
using Gatehold.Platform;
using Gatehold.Platform.Ui;
using Gatehold.SceneSetup;
using Gatehold.Shell;

namespace Gatehold.Tests.Shell;

public sealed class LoadingSceneTests
{
    [Fact]
    public void The_loading_scene_shows_the_name_and_a_bar_and_asked_for_itself_loads_nothing()
    {
        using var host = GameHost.Start(new HostOptions { Scenes = GameScenes.Catalog(), Scene = GameScenes.Loading });
        Assert.Equal(GameScenes.Loading, host.Scene.Name);
        Assert.Equal("GATEHOLD", host.Scene.Find("Title")!.GetComponent<UiText>()!.Text);
        var loader = host.Scene.FindFirst<LoadingManager>()!;
        var bar = host.Scene.Find("ProgressBar")!.GetComponent<UiImage>()!;
        Assert.True(loader.Splash);

        // Halfway through, the bar should be near half of its 0.9 limit, about 0.45; the wide
        // range leaves room for frame steps.
        host.RunSeconds(LoadingManager.SplashSeconds / 2f);
        Assert.InRange(bar.FillAmount, 0.3f, 0.6f);
        // This makes two and a half splash times in all. The bar must still stand at 0.9, not
        // full, with the loader not done.
        host.RunSeconds(LoadingManager.SplashSeconds * 2f);
        Assert.Equal(0.9f, bar.FillAmount);
        Assert.Equal(GameScenes.Loading, host.Scene.Name);
        Assert.False(loader.Done);
    }
}
