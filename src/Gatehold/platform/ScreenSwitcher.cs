namespace Gatehold.Platform;

/// <summary>
/// Holds an ordered list of child screens (by default the children of its object) of which exactly one,
/// or none, is active. A screen runs its shown and hidden work when it becomes active or inactive.
/// </summary>
public sealed class ScreenSwitcher : Component
{
    private readonly List<GameObject> screens = new();

    /// <summary>The screen active when the scene starts; -1 for none.</summary>
    public int StartIndex { get; set; }

    /// <summary>Index of the active screen, or -1 when none is.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public int Count => screens.Count;

    /// <summary>How many times a screen other than the start screen was switched to.</summary>
    public int ShownOthers { get; private set; }

    public GameObject? Current => CurrentIndex >= 0 && CurrentIndex < screens.Count ? screens[CurrentIndex] : null;

    public GameObject GetScreen(int index) => screens[index];

    /// <summary>Adds a screen (hidden unless it is the start screen when the scene starts).</summary>
    public void AddScreen(GameObject screen) => screens.Add(screen);

    protected override void OnCreate()
    {
        if (screens.Count == 0)
        {
            foreach (var child in Transform.Children)
            {
                screens.Add(child.GameObject);
            }
        }

        for (var i = 0; i < screens.Count; i++)
        {
            screens[i].SetActive(i == StartIndex);
        }

        CurrentIndex = StartIndex >= 0 && StartIndex < screens.Count ? StartIndex : -1;
    }

    /// <summary>Shows screen <paramref name="index"/> and hides the others; an index out of range shows none.</summary>
    public void SwitchTo(int index)
    {
        if (index < 0 || index >= screens.Count)
        {
            Log.Warning($"{GameObject.Name}: no screen {index}");
            Exit();
            return;
        }

        if (index == CurrentIndex && screens[index].ActiveSelf)
        {
            return;
        }

        var old = Current;
        CurrentIndex = index;
        if (index != StartIndex)
        {
            ShownOthers++;
        }

        if (old.Exists())
        {
            old.SetActive(false);
        }

        screens[index].SetActive(true);
    }

    /// <summary>Advances to the next screen; after the last, none is active.</summary>
    public void Next()
    {
        if (CurrentIndex + 1 < screens.Count)
        {
            SwitchTo(CurrentIndex + 1);
        }
        else
        {
            Exit();
        }
    }

    /// <summary>Hides the active screen; none is active afterwards.</summary>
    public void Exit()
    {
        var old = Current;
        CurrentIndex = -1;
        if (old.Exists())
        {
            old.SetActive(false);
        }
    }
}
