namespace Gatehold.Shell;

/// <summary>
/// The first scene's behaviour: bring up the game scene and watch the load until it is done, with a bar
/// that shows how far it is. Asked to bring up its own scene (the window's splash while the game starts
/// beside it, or <c>--scene Loading</c>), it loads nothing and its bar follows the time shown instead.
/// </summary>
public sealed class LoadingManager : Component
{
    /// <summary>Real seconds over which the splash's bar fills to nine tenths.</summary>
    public const float SplashSeconds = 0.5f;

    /// <summary>The bar's fill; it follows <see cref="Progress"/>.</summary>
    public UiImage? Bar;

    private SceneLoad? load;
    private float shownFor;

    public bool Done => load?.IsDone ?? false;

    /// <summary>0 to 1: 0.9 while the game scene is built, 1 once it has replaced this one.</summary>
    public float Progress { get; private set; }

    /// <summary>This scene was asked to bring up itself: a splash that loads nothing.</summary>
    public bool Splash => Scene.Context.StartScene == Scene.Name;

    protected override void OnStart()
    {
        if (!Splash)
        {
            load = Scene.LoadSceneAsync(Scene.Context.StartScene);
            Progress = 0.9f;
        }

        Show();
    }

    protected override void OnUpdate()
    {
        if (load == null)
        {
            shownFor += Time.UnscaledDeltaTime;
            Progress = Math.Min(0.9f * shownFor / SplashSeconds, 0.9f);
        }
        else if (load.IsDone)
        {
            Progress = 1f;
            Enabled = false;
        }

        Show();
    }

    private void Show()
    {
        if (Bar != null)
        {
            Bar.FillAmount = Progress;
        }
    }
}
