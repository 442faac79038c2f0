namespace Gatehold.Shell;

/// <summary>The first scene's only behaviour: load the game scene and watch the load until it is done.</summary>
public sealed class loadingmanager : Component
{
    private SceneLoad? load;

    public bool Done => load?.IsDone ?? false;

    protected override void OnStart() => load = Scene.LoadSceneAsync(Scene.Context.StartScene);

    protected override void OnUpdate()
    {
        if (load is { IsDone: true })
        {
            Enabled = false;
        }
    }
}
