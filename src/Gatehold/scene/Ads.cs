using Gatehold.Kit;
using Gatehold.Rewards;

namespace Gatehold.SceneSetup;

/// <summary>The ad controller of a scene.</summary>
public static class Ads
{
    /// <summary>Creates the scene's ad controller; a scene has one, so a second call returns the first.</summary>
    public static AdController Build(Scene scene) =>
        scene.FindFirst<AdController>() ?? scene.Create<AdController>("AdController");
}
