using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Progress;

namespace Gatehold.Shell;

/// <summary>The victory panel: shows the next day and starts it when the panel goes away.</summary>
public sealed class VictoryManager : Component
{
    public GameObject? CollectButton;
    public UiText? Money;
    public long MoneyVal;
    public UiText? Level;
    public long LevelVal;

    /// <summary>The day just won (the stored day has already moved on to the next).</summary>
    public UiText? Cleared;

    /// <summary>The three stars, left to right: as many lit as the castle's health left earns.</summary>
    public UiImage[] Stars = [];

    /// <summary>"Castle 75%": what the day left of the castle.</summary>
    public UiText? CastleLeft;

    private static readonly Vector4 StarLit = Vector4.One;
    private static readonly Vector4 StarDim = new(0.35f, 0.35f, 0.4f, 0.45f);

    /// <summary>Stars earned by the share of health left: three from two thirds, two from a third, else one.</summary>
    public static int StarsFor(float share) => share >= 2f / 3f ? 3 : share >= 1f / 3f ? 2 : 1;

    /// <summary>Stars lit now.</summary>
    public int StarsShown { get; private set; }

    // The control's handler, made once (not at every victory).
    private Action? buttonClick;

    protected override void OnShow()
    {
        GetService<GameManager>()?.PauseGame();
        this.Sound(Sfx.Victory);
        CollectButton?.SetActive(false);
        Init();
    }

    public void Init()
    {
        var wave = GetService<PlayerPreferences>()?.GetWave() ?? 1;
        PanelText.Joined(Level, this.Tr("victory.day"), wave);
        PanelText.Joined(Cleared, this.Tr("victory.day"), Math.Max(1, wave - 1), this.Tr("victory.cleared"));
        var gm = GetService<GameManager>();
        var share = gm?.CastleShare ?? 1f;
        StarsShown = StarsFor(share);
        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].Color = i < StarsShown ? StarLit : StarDim;
        }

        PanelText.Joined(CastleLeft, this.Tr("victory.castle"), HudView.CastlePercent(share), "%");
        EndGameManager.Wire(CollectButton, buttonClick ??= ButtonClick);
    }

    public void ButtonClick()
    {
        CollectButton?.SetActive(false);
        var gm = GetService<GameManager>();
        gm?.ResumeGame();
        gm?.MainState?.SwitchTo(MainScreen.Main);
    }

    protected override void OnHide()
    {
        var gm = GetService<GameManager>();
        if (gm == null || GameObject.IsDestroyed)
        {
            return;
        }

        gm.Rules.VictoryHidden();
        gm.ResumeGame();
        gm.OpenLight();
        gm.Waves.SpawnNextZombie();
    }
}
