using Gatehold.Rewards;

namespace Gatehold.SceneSetup;

/// <summary>The ad controller of a scene.</summary>
public static class Ads
{
    public static AdController Build(Scene scene) => scene.Create<AdController>("AdController");
}
