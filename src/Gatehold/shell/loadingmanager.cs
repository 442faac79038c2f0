namespace Gatehold.Shell;

/// <summary>
/// The first scene's behaviour: bring up the game scene and show how far it is. In a window the loading
/// scene stays up for <see cref="ShowSeconds"/> of real time first, so the player sees the game's name
/// rather than a blank window while the game scene is built; without a window the load starts at once.
/// </summary>
public sealed class loadingmanager : Component
{
    /// <summary>Real seconds a window shows the loading scene before the game scene is built.</summary>
    public const float ShowSeconds = 0.6f;

    /// <summary>The bar's fill; it follows <see cref="Progress"/>.</summary>
    public UiImage? bar;

    private SceneLoad? load;
    private float shownFor;

    public bool Done => load?.IsDone ?? false;

    /// <summary>0 to 1: the time shownFor, then 0.9 while the game scene is built, 1 once it replaced this one.</summary>
    public float Progress { get; private set; }

    /// <summary>This scene was asked for itself (a preview): it shows and loads nothing.</summary>
    private bool Preview => Scene.Context.StartScene == Scene.Name;

    protected override void OnStart()
    {
        if (Scene.Context.Headless && !Preview)
        {
            Begin();
        }

        Show();
    }

    protected override void OnUpdate()
    {
        if (load == null)
        {
            shownFor += Time.UnscaledDeltaTime;
            Progress = Math.Min(shownFor / ShowSeconds, 0.9f);
            if (shownFor >= ShowSeconds && !Preview)
            {
                Begin();
            }
        }
        else if (load.IsDone)
        {
            Progress = 1f;
            Enabled = false;
        }

        Show();
    }

    private void Begin()
    {
        load = Scene.LoadSceneAsync(Scene.Context.StartScene);
        Progress = 0.9f;
    }

    private void Show()
    {
        if (bar != null)
        {
            bar.FillAmount = Progress;
        }
    }
}
