namespace Gatehold.Shell;

/// <summary>The shell's objects of the game scene: the push listener and the reward service's link to the scene.</summary>
public static class ShellObjects
{
    public static void Build(Scene scene)
    {
        scene.Create<NotificationManager>("NotificationManager");
        scene.Create<RewardHub>("Rewards");
    }
}
